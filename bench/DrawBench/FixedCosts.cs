using System.Diagnostics;
using Cellblock.Content.Scenes;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;

/// <summary>
/// What a frame costs before it draws anything of note: the present alone, a clear, the engine over an empty world
/// (sky) with and without the render-scale target, the menu's 3D part, the level's interface over a cleared
/// screen (its dialog backdrop blended, and mixed into the world instead), and one full-screen panel per shader. Every variant's time includes the present, where a software rasteriser finishes the frame's pixels.
/// </summary>
static class FixedCosts
{
    /// <param name="only">Run only the variants whose names hold this text, besides the present and the clear (null: all).</param>
    public static int Run(int frames, int quality, bool interfaceOnly = false, string? only = null)
    {
        using var empty = new GameWorld(seed: 1);
        empty.Log.EchoToConsole = false;
        var cam = new GameObject(empty, "camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        empty.Step(1f / 60f);
        using var menu = PrisonView.Scene(SceneNames.Menu, 30);
        using var level = PrisonView.Scene(SceneNames.Level1, 300);
        // Past the level's opening scene and its fade to black, to the HUD with the objective dialog up (the interface the figures are about).
        var hudItems = new List<Cellblock.Engine.UI.UiDrawItem>();
        int extra = 0;
        for (; extra < 2400; extra++)
        {
            level.FindSystem<Cellblock.Engine.UI.UiSystem>()!.CollectDrawList(hudItems);
            if (hudItems.Any(i => i.Graphic.gameObject.name == "Window") && hudItems.Any(i => i.Graphic.gameObject.name == "Minimap")
                && Cellblock.Engine.UI.UiOcclusion.TopCover(hudItems, 1280, 720) < 0) break;
            level.Step(1f / 60f);
        }
        // The menu as a returning player sees it: the character cheering in front of the bars, stepped between frames.
        using var shown = PrisonView.Scene(SceneNames.Menu, 30, returning: true);
        foreach (var w in new[] { empty, menu, level, shown }) QualitySettings.Of(w).SetLevel(quality);
        var full = new Cellblock.Engine.Platform.DisplaySettings { RenderScale = 1f };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "DrawBench fixed costs");
        Raylib.SetTargetFPS(0);
        var renderer = new WorldRenderer(empty.Log);
        var menuRenderer = new WorldRenderer(menu.Log);
        var shownRenderer = new WorldRenderer(shown.Log);
        // The same scenes drawn whole every frame, the still part not kept: what keeping it saves, and where a whole frame's time goes.
        var wholeRenderer = new WorldRenderer(menu.Log) { KeepStillPart = false };
        var shownWholeRenderer = new WorldRenderer(shown.Log) { KeepStillPart = false };
        // What the character's own draws cost over the kept still part, and the target's copy through raylib's default shader.
        var shownBare = new WorldRenderer(shown.Log);
        var shownDefaultCopy = new WorldRenderer(shown.Log) { CopyThroughFetch = false };
        var shownWholeCopy = new WorldRenderer(shown.Log) { KeepWindowSized = false };
        var characterParts = shown.Scenes.Find("MainMenuCharacter")!.GetComponentsInChildren<MeshRenderer>();
        void WithoutCharacter(Action draw)
        {
            foreach (var r in characterParts) r.enabled = false;
            draw();
            foreach (var r in characterParts) r.enabled = true;
        }
        var emptyWhole = new WorldRenderer(empty.Log) { KeepStillPart = false };
        // The level's 3D with the camera turning a little every frame, as in play, and held still: what keeping the still
        // part costs a moving frame (nothing is kept) and saves a still one.
        var levelRenderer = new WorldRenderer(level.Log);
        var levelWhole = new WorldRenderer(level.Log) { KeepStillPart = false };
        var levelCamera = level.GetSystem<RenderRegistry>().MainCamera!.transform;
        int turns = 0;
        void Turn() => levelCamera.eulerAngles += new System.Numerics.Vector3(0f, (turns++ / 30) % 2 == 0 ? 0.5f : -0.5f, 0f);
        // The pieces of drawing through a render-scale target, apart: its copy to the window two ways, and a plain
        // colour-and-depth copy between two targets (what a kept still part costs in place of a clear).
        int tw = (int)(1280 * QualitySettings.Of(empty).Current.RenderScale), th = (int)(720 * QualitySettings.Of(empty).Current.RenderScale);
        var target = Raylib.LoadRenderTexture(tw, th);
        var spare = Raylib.LoadRenderTexture(tw, th);
        var windowSized = Raylib.LoadRenderTexture(1280, 720);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var flat = new FlatShader();
        flat.Ensure();
        var fetch = new FetchShader();
        fetch.Ensure();
        var ui = new UiLayer();
        ui.Init(level);
        foreach (var w in new[] { empty, menu, level, shown }) { w.Screen.Width = 1280; w.Screen.Height = 720; }

        // A mark on the minimap steps a pixel each frame, as the people on it do in play: its box is painted again.
        var mark = level.Scenes.FindObjectsOfType<Cellblock.Engine.UI.Image>(false).FirstOrDefault(i => i.gameObject.name == "Player Mark")?.rectTransform;
        int moves = 0;
        var variants = new List<Variant>
        {
            new("present only", () => { }),
            new("clear", () => Raylib.ClearBackground(Raylib_cs.Color.Black)),
            new("empty world, render scale 1", () => WithScale(empty, full, () => renderer.Draw(empty, 1280, 720))),
            new($"empty world, {QualitySettings.Of(empty).Current.Name}'s scale", () => renderer.Draw(empty, 1280, 720)),
            new($"empty world, {QualitySettings.Of(empty).Current.Name}'s scale, drawn whole", () => emptyWhole.Draw(empty, 1280, 720)),
            new("target: copy to the window, textured quad", () => QuadCopy(target, tw, th)),
            new("target: copy to the window, textured quad, bare fetch", () => QuadCopy(target, tw, th, fetch)),
            new("window-sized picture: copied to the window, nearest, bare fetch", () =>
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.BeginShaderMode(fetch.Shader);
                Raylib.DrawTexturePro(windowSized.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, 1280, 720), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
                Rlgl.EnableColorBlend();
            }),
            new("window-sized picture: copied to the window by a blit", () =>
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, windowSized.Id);
                Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, 0);
                GlBlit.Blit(0, 0, 1280, 720, 0, 0, 1280, 720, GlBlit.ColorBit);
                Rlgl.DisableFramebuffer();
            }),
            new("target: copy to the window, bilinear blit", () =>
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, target.Id);
                Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, 0);
                if (!GlBlit.BlitLinear(0, 0, tw, th, 0, 0, 1280, 720)) Console.WriteLine("bilinear blit refused");
                Rlgl.DisableFramebuffer();
            }),
            new("target: clear it", () => { Raylib.BeginTextureMode(target); Rlgl.ClearScreenBuffers(); Raylib.EndTextureMode(); }),
            new("target: clear its depth", () => { Raylib.BeginTextureMode(target); GlRaw.Clear(GlRaw.Depth); Raylib.EndTextureMode(); }),
            new("target: clear its colour", () => { Raylib.BeginTextureMode(target); GlRaw.Clear(GlRaw.Color); Raylib.EndTextureMode(); }),
            new("target: bound, nothing drawn", () => { Raylib.BeginTextureMode(target); Raylib.EndTextureMode(); }),
            new("target: cleared and copied to the window", () => { Raylib.BeginTextureMode(target); Rlgl.ClearScreenBuffers(); Raylib.EndTextureMode(); QuadCopy(target, tw, th); }),
            new("target: depth cleared and copied to the window", () => { Raylib.BeginTextureMode(target); GlRaw.Clear(GlRaw.Depth); Raylib.EndTextureMode(); QuadCopy(target, tw, th); }),
            new("target: colour and depth copied from another", () => TargetCopy(spare, target, tw, th, GlBlit.ColorBit | GlBlit.DepthBit)),
            new("target: colour only copied from another", () => TargetCopy(spare, target, tw, th, GlBlit.ColorBit)),
            new("level 3D, camera turning", () => levelRenderer.Draw(level, 1280, 720), Turn),
            new("level 3D, camera turning, drawn whole", () => levelWhole.Draw(level, 1280, 720), Turn),
            new("level 3D, camera still", () => levelRenderer.Draw(level, 1280, 720)),
            new("level 3D, camera still, drawn whole", () => levelWhole.Draw(level, 1280, 720)),
            new("menu 3D", () => menuRenderer.Draw(menu, 1280, 720)),
            new("menu 3D drawn whole", () => wholeRenderer.Draw(menu, 1280, 720)),
            new("menu 3D drawn whole without its point light", () => { foreach (var l in menu.Scenes.FindObjectsOfType<Light>(false)) if (l.type != LightType.Directional) l.enabled = false; wholeRenderer.Draw(menu, 1280, 720); foreach (var l in menu.Scenes.FindObjectsOfType<Light>(true)) l.enabled = true; }),
            new("menu 3D drawn whole without textures", () => { var keep = new List<(MeshRenderer, Cellblock.Engine.Rendering.Texture?)>(); foreach (var r in menu.Scenes.FindObjectsOfType<MeshRenderer>(false)) { if (r.material == null) continue; keep.Add((r, r.material.texture)); r.material.texture = null; } wholeRenderer.Draw(menu, 1280, 720); foreach (var (r, t) in keep) r.material!.texture = t; }),
            new("menu 3D drawn whole at scale 1", () => WithScale(menu, full, () => wholeRenderer.Draw(menu, 1280, 720))),
            new(WithCharacter, () => shownRenderer.Draw(shown, 1280, 720)),
            new(WithCharacter + ", drawn whole", () => shownWholeRenderer.Draw(shown, 1280, 720)),
            new(WithCharacter + ", the character not drawn", () => WithoutCharacter(() => shownBare.Draw(shown, 1280, 720))),
            new(WithCharacter + ", copied through the default shader", () => shownDefaultCopy.Draw(shown, 1280, 720)),
            new(WithCharacter + ", the whole target copied to the window", () => shownWholeCopy.Draw(shown, 1280, 720)),
            new(WithCharacter + ", the character not drawn, the whole target copied to the window", () => WithoutCharacter(() => shownWholeCopy.Draw(shown, 1280, 720))),
            new("clear + level interface", () => { Raylib.ClearBackground(Raylib_cs.Color.Black); ui.DrawOverlay(level); }, () => { ui.KeepsPicture = true; ui.BeforeDraw(level); }),
            new("clear + level interface, backdrop mixed into the world, drawn straight", LevelUi, () => BeforeUi(false, false)),
            new("clear + level interface, backdrop mixed into the world", LevelUi, () => BeforeUi(true, false)),
            new("clear + level interface, backdrop mixed into the world, a minimap mark moving", LevelUi, () => BeforeUi(true, true)),
            // The world's copy to the window followed by the interface, as in a frame: whether the blit costs the interface anything.
            new("target copied as a quad + level interface", () => { QuadCopy(target, tw, th); ui.WorldDimmed(ui.WorldDim); ui.DrawOverlay(level); }, () => BeforeUi(true, false)),
            new("target copied by a blit + level interface", () =>
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, target.Id);
                Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, 0);
                GlBlit.BlitLinear(0, 0, tw, th, 0, 0, 1280, 720);
                Rlgl.DisableFramebuffer();
                ui.WorldDimmed(ui.WorldDim);
                ui.DrawOverlay(level);
            }, () => BeforeUi(true, false)),
            // What the interface's shader choice is worth on one full-screen panel.
            new("clear + see-through panel, default textured shader", () => { Raylib.ClearBackground(Raylib_cs.Color.Gray); Raylib.DrawRectangle(0, 0, 1280, 720, new Raylib_cs.Color(0, 0, 0, 90)); }),
            new("clear + see-through panel, flat shader", () => { Raylib.ClearBackground(Raylib_cs.Color.Gray); Raylib.BeginShaderMode(flat.Shader); Raylib.DrawRectangle(0, 0, 1280, 720, new Raylib_cs.Color(0, 0, 0, 90)); Raylib.EndShaderMode(); }),
            new("clear + opaque panel, default textured shader", () => { Raylib.ClearBackground(Raylib_cs.Color.Gray); Raylib.DrawRectangle(0, 0, 1280, 720, new Raylib_cs.Color(30, 30, 40, 255)); }),
            new("clear + opaque panel, flat shader, blending off", () =>
            {
                Raylib.ClearBackground(Raylib_cs.Color.Gray);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.BeginShaderMode(flat.Shader);
                Raylib.DrawRectangle(0, 0, 1280, 720, new Raylib_cs.Color(30, 30, 40, 255));
                Raylib.EndShaderMode();
                Rlgl.EnableColorBlend();
            }),
        };
        void BeforeUi(bool picture, bool moving)
        {
            if (moving && mark != null) mark.anchoredPosition += new System.Numerics.Vector2((moves++ & 1) == 0 ? 1f : -1f, 0f);
            ui.KeepsPicture = picture;
            ui.BeforeDraw(level);
        }
        void LevelUi()
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.WorldDimmed(ui.WorldDim);
            ui.DrawOverlay(level);
        }
        // The interface's figures alone: the clear to measure from and the level interface's variants.
        if (interfaceOnly) variants.RemoveAll(v => v.name != "present only" && v.name != "clear" && !v.name.StartsWith("clear + level interface, backdrop mixed", StringComparison.Ordinal));
        if (only != null) variants.RemoveAll(v => v.name != "present only" && v.name != "clear" && !v.name.Contains(only, StringComparison.Ordinal));
        var sw = new Stopwatch();
        using var proc = Process.GetCurrentProcess();
        for (int done = -20; done < frames; done += 20)
            foreach (var v in variants)
            {
                proc.Refresh();
                var cpu = proc.TotalProcessorTime;
                for (int f = 0; f < 20; f++)
                {
                    // The character's world moves on outside the timing, as the game steps before it draws.
                    if (v.name.StartsWith(WithCharacter, StringComparison.Ordinal)) shown.Step(1f / 60f);
                    sw.Restart();
                    // As the host does: layers prepare (and the interface paints its picture) before the frame begins.
                    v.before?.Invoke();
                    Raylib.BeginDrawing();
                    v.draw();
                    Raylib.EndDrawing();
                    if (done >= 0) v.times.Add(sw.Elapsed.TotalMilliseconds);
                }
                proc.Refresh();
                if (done >= 0) v.cpu += (proc.TotalProcessorTime - cpu).TotalMilliseconds;
            }
        Console.WriteLine($"fixed costs at {QualitySettings.Of(empty).Current.Name}, 1280x720, {variants[0].times.Count} frames each, cores: {Environment.ProcessorCount}; each includes the present");
        double present = Median(variants[0].times);
        foreach (var v in variants)
        {
            var s = v.times.OrderBy(x => x).ToArray();
            double m = s[s.Length / 2], p = s[(int)(s.Length * 0.95)];
            Console.WriteLine($"{v.name}: median {m:F2} ms, p95 {p:F2} ms (over the present alone: {m - present:F2} ms), cpu {v.cpu / v.times.Count:F1} ms/frame");
        }
        Console.WriteLine($"menu 3D: {menuRenderer.DrawCalls} draw calls, {menuRenderer.Triangles} triangles; with its character: {shownRenderer.DrawCalls} draw calls, {shownRenderer.Triangles} triangles");
        double clear = Median(variants.First(v => v.name == "clear").times);
        // The figures the menu is held to: its 3D part over a cleared frame, behind the first launch's dialog (no
        // character) and as a returning player sees it, the character cheering in front of the bars.
        foreach (var (label, name, r) in new[] { ("menu 3D over the clear", "menu 3D", menuRenderer), ("menu 3D with its character over the clear", WithCharacter, shownRenderer) })
            if (variants.FirstOrDefault(v => v.name == name) is { } mv)
                Console.WriteLine($"{label}: {Median(mv.times) - clear:F2} ms (budget 1.5 ms); {r.StillPartReused} of {r.FramesDrawn} frames reused the still part");
        foreach (var v in variants)
            if (v.name.StartsWith("clear + level interface, backdrop mixed", StringComparison.Ordinal))
                Console.WriteLine($"interface over the clear{v.name["clear + level interface, backdrop mixed into the world".Length..]}: {Median(v.times) - clear:F2} ms (budget 1 ms)");
        // What the picture costs the main thread before anything is drawn: collecting the items and comparing them with the last frame's.
        {
            var items = new List<Cellblock.Engine.UI.UiDrawItem>();
            var tracker = new Cellblock.Engine.UI.UiChangeTracker();
            var uiSystem = level.FindSystem<Cellblock.Engine.UI.UiSystem>()!;
            var clock = Stopwatch.StartNew();
            const int Rounds = 2000;
            for (int r = 0; r < Rounds; r++)
            {
                uiSystem.CollectDrawList(items);
                tracker.Update(items, 0, -1, default, 1280, 720);
            }
            Console.WriteLine($"interface: {items.Count} items (the level stepped {300 + extra} frames to its HUD and objective dialog); collecting and comparing them {clock.Elapsed.TotalMilliseconds * 1000 / Rounds:F1} us a frame");
        }
        level.Log.EchoToConsole = true;
        ui.Shutdown();
        level.Log.EchoToConsole = false;
        flat.Dispose();
        fetch.Dispose();
        shownBare.Dispose();
        shownDefaultCopy.Dispose();
        shownWholeCopy.Dispose();
        renderer.Dispose();
        emptyWhole.Dispose();
        levelRenderer.Dispose();
        levelWhole.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadRenderTexture(spare);
        Raylib.UnloadRenderTexture(windowSized);
        menuRenderer.Dispose();
        wholeRenderer.Dispose();
        shownWholeRenderer.Dispose();
        shownRenderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    const string WithCharacter = "menu 3D with its character (world stepped outside the timing, in the cpu figure)";

    static void WithScale(GameWorld world, Cellblock.Engine.Platform.DisplaySettings scale, Action draw)
    {
        var before = world.Services.Get<Cellblock.Engine.Platform.DisplaySettings>();
        world.Services.Set(scale);
        draw();
        if (before != null) world.Services.Set(before);
        else world.Services.Remove<Cellblock.Engine.Platform.DisplaySettings>();
    }

    static void QuadCopy(RenderTexture2D target, int tw, int th, FetchShader? fetch = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (fetch != null) Raylib.BeginShaderMode(fetch.Shader);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, 1280, 720), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (fetch != null) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    static void TargetCopy(RenderTexture2D from, RenderTexture2D to, int tw, int th, int mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, to.Id);
        GlBlit.Blit(0, 0, tw, th, 0, 0, tw, th, mask);
        Rlgl.DisableFramebuffer();
    }

    sealed record Variant(string name, Action draw, Action? before = null)
    {
        public readonly List<double> times = new();
        public double cpu;
    }

    static double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
}

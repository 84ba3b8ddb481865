using Cellblock.Content.Scenes;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using Color = Cellblock.Engine.Core.Color;

/// <summary>
/// The menu with its character drawn twice a frame, once keeping its still part and once whole, while the quality,
/// render scale, dim, lamp and camera change under it: every frame's two pictures must be the same to the pixel (the
/// whole one is also copied to the window the old way, through raylib's default shader).
/// </summary>
static unsafe class BackdropCheck
{
    public static int Run(string? shots)
    {
        using var world = PrisonView.Scene(SceneNames.Menu, 30, returning: true);
        var quality = QualitySettings.Of(world);
        quality.SetLevel(2);
        world.Screen.Width = 1280; world.Screen.Height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "DrawBench still-part check");
        Raylib.SetTargetFPS(0);
        var kept = new WorldRenderer(world.Log);
        // Whole frames also go to the window through raylib's default shader: the bare fetch must give the same pixels.
        var whole = new WorldRenderer(world.Log) { KeepStillPart = false, CopyThroughFetch = false };
        var registry = world.GetSystem<RenderRegistry>();
        Light? lamp = null;
        foreach (var l in registry.Lights) if (l.type == LightType.Point) lamp = l;
        var dim = default(Color);
        // Frame at which each change comes; the frames between them show whether the kept part is built and reused.
        var changes = new (int frame, string what, Action apply)[]
        {
            (20, "quality Low (scale 0.6)", () => quality.SetLevel(1)),
            (35, "dialog dim on", () => dim = new Color(0.05f, 0.06f, 0.08f, 0.92f)),
            (50, "dim off", () => dim = default),
            (65, "lamp moved", () => lamp!.transform.position += new System.Numerics.Vector3(0.3f, 0f, 0f)),
            (80, "player's render scale 0.8", () => world.Services.Set(new DisplaySettings { RenderScale = 0.8f })),
            (95, "player's render scale off", () => world.Services.Remove<DisplaySettings>()),
            (110, "quality High (sun shadows)", () => quality.SetLevel(3)),
            (125, "quality Very High (scale 1)", () => quality.SetLevel(4)),
            (140, "quality Medium", () => quality.SetLevel(2)),
            (155, "camera moved", () => registry.MainCamera!.transform.position += new System.Numerics.Vector3(0.2f, 0f, 0f)),
        };
        int failures = 0, c = 0;
        var counts = new Dictionary<StaticBackdrop.Step, int>();
        string phase = "Medium";
        for (int f = 0; f < 170; f++)
        {
            if (c < changes.Length && changes[c].frame == f)
            {
                Report(phase, counts);
                phase = changes[c].what;
                changes[c++].apply();
                counts.Clear();
            }
            world.Step(1f / 60f);
            Raylib.BeginDrawing();
            kept.Draw(world, 1280, 720, dim);
            var a = Grab();
            whole.Draw(world, 1280, 720, dim);
            var b = Grab();
            Raylib.EndDrawing();
            counts[kept.StillPart] = counts.GetValueOrDefault(kept.StillPart) + 1;
            int differ = Differing(a, b);
            if (differ > 0)
            {
                failures++;
                Console.WriteLine($"frame {f} ({phase}, {kept.StillPart}): {differ} pixels differ");
                if (shots != null && failures == 1)
                {
                    Directory.CreateDirectory(shots);
                    Raylib.ExportImage(a, Path.Combine(shots, "kept.png"));
                    Raylib.ExportImage(b, Path.Combine(shots, "whole.png"));
                }
            }
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
        Report(phase, counts);
        Console.WriteLine(failures == 0 ? "still part: every frame the same to the pixel as drawn whole" : $"still part: {failures} frames differ");
        kept.Dispose();
        whole.Dispose();
        Raylib.CloseWindow();
        return failures == 0 ? 0 : 1;
    }

    static void Report(string phase, Dictionary<StaticBackdrop.Step, int> counts) =>
        Console.WriteLine($"{phase}: " + string.Join(", ", counts.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));

    static Image Grab()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    static int Differing(Image a, Image b)
    {
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        int n = a.Width * a.Height, differ = 0;
        for (int i = 0; i < n; i++)
            if (pa[i * 4] != pb[i * 4] || pa[i * 4 + 1] != pb[i * 4 + 1] || pa[i * 4 + 2] != pb[i * 4 + 2]) differ++;
        return differ;
    }
}

using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using Color = Cellblock.Engine.Core.Color;

namespace Cellblock.Desktop;

/// <summary>Runs a world in a raylib window: step, layers, 3D world, overlays, until closed or out of frames.</summary>
public static class DesktopHost
{
    /// <summary>True when a display server is reachable; opening a window without one kills the process.</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and runs frames; returns 0 on a normal close, 1 when the screenshot could not be written, 2 when no display is available.</summary>
    public static int Run(GameWorld world, DesktopOptions options, IReadOnlyList<IDesktopLayer> layers)
    {
        if (!DisplayAvailable)
        {
            world.Log.Error("No display found (DISPLAY and WAYLAND_DISPLAY are empty); run headless instead");
            return 2;
        }
        var quality = QualitySettings.Of(world);
        bool vsync = options.VSync ?? world.Services.Get<Cellblock.Engine.Platform.DisplaySettings>()?.VSync ?? quality.Current.VSync;
        // Reading back a multisampled frame gives the unresolved image, so screenshot runs default to no MSAA. Below render
        // scale 1 the 3D world is drawn into a target without MSAA and scaled up, so the window's samples would smooth only
        // the interface, at the cost of filling and resolving four samples a pixel (High: DrawBench --fixed-costs).
        float renderScale = world.Services.Get<Cellblock.Engine.Platform.DisplaySettings>()?.RenderScale ?? quality.Current.RenderScale;
        bool msaa = options.Msaa ?? (quality.Current.AntiAliasing > 0 && renderScale >= 0.99f && options.ScreenshotPath == null);
        if (msaa && options.ScreenshotPath != null) world.Log.Info("Screenshot with 4x MSAA on: the saved image may be unresolved; use an X capture tool for anti-aliased frames");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        // Escape is the game's Back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        world.MakeCurrent();
        world.HasDisplay = true;
        // A scripted source (--input-script) stands in for the devices; a recorder with nothing to pass on (--record alone) records them.
        bool ownInput = world.Input.Source is null or InputRecorder { Inner: null };
        using var rawMouse = ownInput ? Platform.X11RawMouseButtons.TryOpen(world.Log) : null;
        using var devices = ownInput ? new DesktopInputSource(rawMouse, world.Log) : null;
        if (devices != null) world.Input.Source = options.WrapInput?.Invoke(devices) ?? devices;
        var cursor = CursorLock.Of(world);
        using var renderer = new WorldRenderer(world.Log);
        for (int i = 0; i < layers.Count; i++) Call(world, layers[i], LayerPhase.Init);

        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0, coveredRun = 0;
        // Real frame times, summarised in the log at the end (a ring, so long sessions keep the recent ones), with the
        // split of each frame: world step, 3D world, interface, and the present (where a software rasteriser finishes).
        var stats = new FrameStats(4096);
        var display = new DesktopDisplayApplier(vsync, options.VSync);
        bool screenshotFailed = false;
        while (!Raylib.WindowShouldClose())
        {
            display.Frame(world);
            UpdateScreen(world);

            double now = clock.Elapsed.TotalSeconds;
            if (frame > 0) stats.FrameTime(frame - 1, now - last);
            float dt = options.FixedDeltaTime ?? (float)(frame == 0 ? 1.0 / 60.0 : now - last);
            last = now;
            double stepStart = clock.Elapsed.TotalSeconds;
            // Components and routines log their own exceptions; what escapes a step is the engine's, and ends the run (the app reports it).
            world.Step(dt);
            double drawStart = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < layers.Count; i++) Call(world, layers[i], LayerPhase.AfterStep);
            ApplyCursor(world, cursor, devices);
            bool covered = false;
            double prepareStart = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < layers.Count; i++) covered |= Call(world, layers[i], LayerPhase.BeforeDraw);
            // The interface brings its picture up to date here: that is the interface's time, not the world's.
            double prepared = clock.Elapsed.TotalSeconds - prepareStart;
            coveredRun = covered ? coveredRun + 1 : 0;
            // Half a second into a loading screen the scene under it is built: its garbage goes now, where the pause
            // cannot be seen, and the memory goes back to the system instead of staying resident through play.
            if (coveredRun == CollectAfterCoveredFrames) ReturnGarbage(world);

            bool lastFrame = options.Frames > 0 && frame + 1 >= options.Frames;
            // A see-through layer over everything (a dialog's backdrop) is cheaper mixed into the world than blended over it.
            Color dim = default;
            for (int i = 0; i < layers.Count && !covered && dim.a <= 0f; i++) dim = layers[i].WorldDim;
            Color dimmed = default;
            Raylib.BeginDrawing();
            // Under an opaque full-screen layer nothing of the world would show.
            if (!covered)
            {
                try
                {
                    renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dim);
                    if (renderer.DimApplied) dimmed = dim;
                }
                catch (Exception e) { world.Log.Exception(e, "world drawing"); }
                // Finishing the world's pixels here charges them to the world, not to the interface drawn over them.
                Rlgl.DrawRenderBatchActive();
            }
            double uiStart = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < layers.Count; i++) layers[i].WorldDimmed(dimmed);
            for (int i = 0; i < layers.Count; i++) Call(world, layers[i], LayerPhase.DrawOverlay);
            Rlgl.DrawRenderBatchActive();
            if (lastFrame && options.ScreenshotPath != null) screenshotFailed = !SaveScreenshot(world, options.ScreenshotPath);
            double presentStart = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            stats.Split(frame, covered, drawStart - stepStart, uiStart - drawStart - prepared, presentStart - uiStart + prepared, clock.Elapsed.TotalSeconds - presentStart);

            frame++;
            if (lastFrame || world.QuitRequested) break;
        }

        stats.Log(world, frame, renderer);
        world.Log.Info(renderer.MemoryReport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), msaa));
        for (int i = 0; i < layers.Count; i++) Call(world, layers[i], LayerPhase.Shutdown);
        renderer.Dispose();
        if (cursor.Applied == true) Raylib.EnableCursor();
        world.HasDisplay = false;
        if (ownInput) world.Input.Source = null;
        Raylib.CloseWindow();
        // Scripts and CI wait for the picture: a run that could not save it did not do its job.
        return screenshotFailed ? 1 : 0;
    }

    const int CollectAfterCoveredFrames = 30;

    static void ReturnGarbage(GameWorld world)
    {
        using var self = Process.GetCurrentProcess();
        long before = self.WorkingSet64;
        var clock = Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        self.Refresh();
        world.Log.Info($"Under the loading screen: full collection in {clock.Elapsed.TotalMilliseconds:F0} ms, resident {before / (1024 * 1024)} -> {self.WorkingSet64 / (1024 * 1024)} MB");
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/> as PNG; call before EndDrawing. False (and logged) when it could not.</summary>
    public static bool SaveScreenshot(GameWorld world, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // TakeScreenshot drops folders from the name, so read the back buffer ourselves.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) world.Log.Info($"Screenshot saved to {full}");
            else world.Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Error($"Screenshot path {path} is not usable ({e.Message})");
            return false;
        }
    }

    // Touches the device only when the wanted state changes; a scripted run still applies it, its source ignores the device.
    static void ApplyCursor(GameWorld world, CursorLock cursor, DesktopInputSource? devices)
    {
        cursor.AfterStep(InputActions.Of(world).BackPressed, world.Input.GetMouseButtonDown(Cellblock.Engine.Input.MouseButton.Left));
        if (cursor.TakeChange(Raylib.IsWindowFocused()) is not { } capture) return;
        if (capture) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        if (devices != null)
        {
            devices.Captured = capture;
            devices.DropNextDelta = true;
        }
        world.Log.Info(capture ? "Cursor captured for mouse look" : "Cursor freed");
    }

    static void UpdateScreen(GameWorld world)
    {
        var s = world.Screen;
        s.Width = Raylib.GetScreenWidth();
        s.Height = Raylib.GetScreenHeight();
        s.FullScreen = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        s.Focused = Raylib.IsWindowFocused();
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        s.Dpi = mm > 0 ? px / (mm / 25.4f) : 0f;
    }

    enum LayerPhase { Init, AfterStep, BeforeDraw, DrawOverlay, Shutdown }

    // A broken layer logs and the loop goes on; no lambdas so the frame allocates nothing here.
    static bool Call(GameWorld world, IDesktopLayer layer, LayerPhase phase)
    {
        try
        {
            switch (phase)
            {
                case LayerPhase.Init: layer.Init(world); break;
                case LayerPhase.AfterStep: layer.AfterStep(world); break;
                case LayerPhase.BeforeDraw: return layer.BeforeDraw(world);
                case LayerPhase.DrawOverlay: layer.DrawOverlay(world); break;
                default: layer.Shutdown(); break;
            }
        }
        catch (Exception e) { world.Log.Exception(e, $"{layer.GetType().Name}.{phase}"); }
        return false;
    }
}

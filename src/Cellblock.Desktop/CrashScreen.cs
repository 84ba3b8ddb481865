using Cellblock.Engine.Core;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>The last thing a crashed run shows in its window: what happened and where the report is; then the window closes.</summary>
public static class CrashScreen
{
    const int TitleSize = 30, BodySize = 20;

    /// <summary>
    /// Draws <paramref name="lines"/> until a key, a click or the window's close (or for <paramref name="frames"/>
    /// frames when that is more than 0, for scripted runs), saves <paramref name="screenshotPath"/> if given, and closes the window.
    /// Does nothing when no window is open.
    /// </summary>
    public static void Show(GameWorld world, string title, IReadOnlyList<string> lines, int frames, string? screenshotPath)
    {
        if (!Raylib.IsWindowReady()) return;
        Raylib.EnableCursor();
        for (int f = 0; frames <= 0 || f < frames; f++)
        {
            if (Raylib.WindowShouldClose()) break;
            // A moment's grace, so the key that was down when the game died does not close the message at once.
            if (frames <= 0 && f > 20 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(18, 18, 22, 255));
            int y = Raylib.GetScreenHeight() / 3;
            Raylib.DrawText(title, 60, y, TitleSize, new Raylib_cs.Color(255, 170, 60, 255));
            y += TitleSize + 24;
            foreach (string line in lines)
            {
                Raylib.DrawText(line, 60, y, BodySize, new Raylib_cs.Color(230, 230, 230, 255));
                y += BodySize + 12;
            }
            if (frames > 0 && f == frames - 1 && screenshotPath != null) DesktopHost.SaveScreenshot(world, screenshotPath);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}

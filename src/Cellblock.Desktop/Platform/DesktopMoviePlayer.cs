using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Raylib_cs;

namespace Cellblock.Desktop.Platform;

/// <summary>
/// Full-screen movies for the desktop. Raylib has no video decoder, so every movie plays as the built-in clip:
/// a short logo animation drawn by code (bars drop, title fades in and out).
/// Skippable movies end on Back, Enter, Space, a click or gamepad A.
/// </summary>
public sealed class DesktopMoviePlayer : IMoviePlayer, IDesktopLayer
{
    /// <summary>Length of the built-in clip in seconds.</summary>
    public const float ClipSeconds = 3f;
    /// <summary>Number of prison bars that drop over the title.</summary>
    const int Bars = 9;

    readonly MovieClock _clock;

    public DesktopMoviePlayer(EngineLog? log) => _clock = new MovieClock(log);

    public bool isPlaying => _clock.IsPlaying;

    public void Init(GameWorld world) { }

    public void Play(string pathOrName, bool skippable = true, Action? finished = null)
    {
        _clock.Cancel();
        string name = string.IsNullOrWhiteSpace(pathOrName) ? "(unnamed)" : pathOrName;
        _clock.Start(name, ClipSeconds, skippable, finished);
    }

    public void Skip() => _clock.Skip();

    public void AfterStep(GameWorld world)
    {
        if (!_clock.IsPlaying) return;
        var input = world.Input;
        bool skip = InputActions.Of(world).BackPressed
                    || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)
                    || input.GetMouseButtonDown(Engine.Input.MouseButton.Left) || input.GetButtonDown(Engine.Input.GamepadButton.FaceDown);
        _clock.Advance(world.Time.UnscaledDeltaTime, skip);
    }

    public void DrawOverlay(GameWorld world)
    {
        if (!_clock.IsPlaying) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float t = _clock.Elapsed;
        Raylib.DrawRectangle(0, 0, w, h, Raylib_cs.Color.Black);

        // Title fades in from 0.8 s; everything fades out over the last 0.6 s.
        float fadeOut = Math.Clamp((ClipSeconds - t) / 0.6f, 0f, 1f);
        float titleAlpha = Math.Clamp((t - 0.8f) / 0.8f, 0f, 1f) * fadeOut;
        const string title = "CELLBLOCK";
        int size = Math.Max(24, h / 8);
        int tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (w - tw) / 2, (h - size) / 2, size, Shade(new Vector3(0.95f, 0.78f, 0.25f), titleAlpha));

        // Bars drop one after another in the first second, in front of the title.
        float barW = MathF.Max(4f, w / 90f);
        float span = tw + size;
        for (int i = 0; i < Bars; i++)
        {
            float start = i * 0.06f;
            float drop = Math.Clamp((t - start) / 0.5f, 0f, 1f);
            drop = 1f - (1f - drop) * (1f - drop);
            float x = (w - span) / 2f + span * i / (Bars - 1) - barW / 2f;
            Raylib.DrawRectangle((int)x, 0, (int)barW, (int)(h * drop), Shade(new Vector3(0.55f, 0.58f, 0.62f), fadeOut));
        }
        if (_clock.Skippable && t > 0.5f)
        {
            int small = Math.Max(12, h / 40);
            const string hint = "Press Enter to skip";
            Raylib.DrawText(hint, w - Raylib.MeasureText(hint, small) - small, h - 2 * small, small, Shade(new Vector3(0.6f, 0.6f, 0.6f), fadeOut));
        }
    }

    static Raylib_cs.Color Shade(Vector3 rgb, float alpha) =>
        new((byte)(rgb.X * 255), (byte)(rgb.Y * 255), (byte)(rgb.Z * 255), (byte)(Math.Clamp(alpha, 0f, 1f) * 255));
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Raylib_cs;

namespace Cellblock.Desktop.Platform;

/// <summary>
/// Full-screen movies for the desktop. Raylib has no video decoder, so every movie plays as the built-in clip:
/// a short logo animation drawn by code in the game's font (bars drop, the title rises, settles and slowly grows).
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
        var fonts = world.Services.Get<UiFonts>();

        // The title rises into place from a little larger as it fades in from 0.6 s; all fades out over the last 0.6 s.
        float fadeOut = Math.Clamp((ClipSeconds - t) / 0.6f, 0f, 1f);
        float rise = Math.Clamp((t - 0.6f) / 0.9f, 0f, 1f);
        float ease = 1f - (1f - rise) * (1f - rise) * (1f - rise);
        float titleAlpha = Math.Clamp((t - 0.6f) / 0.6f, 0f, 1f) * fadeOut;
        const string title = "CELLBLOCK";
        // Then a slow push-in, so the logo never stands still.
        float size = MathF.Max(24f, h / 7f) * (1.12f - 0.12f * ease + 0.04f * t / ClipSeconds);
        var titleSize = Measure(fonts, title, size, bold: true);
        float ty = (h - titleSize.Y) / 2f + (1f - ease) * h * 0.06f;
        Text(fonts, title, new Vector2((w - titleSize.X) / 2f, ty), size, true, Shade(new Vector3(0.95f, 0.62f, 0.16f), titleAlpha));
        // Bars drop one after another in the first second, in front of the title.
        float barW = MathF.Max(4f, w / 90f);
        float span = titleSize.X + size;
        for (int i = 0; i < Bars; i++)
        {
            float start = i * 0.06f;
            float drop = Math.Clamp((t - start) / 0.5f, 0f, 1f);
            drop = 1f - (1f - drop) * (1f - drop);
            float x = (w - span) / 2f + span * i / (Bars - 1) - barW / 2f;
            Raylib.DrawRectangle((int)x, 0, (int)barW, (int)(h * drop), Shade(new Vector3(0.55f, 0.58f, 0.62f), fadeOut * 0.85f));
        }
        if (_clock.Skippable && t > 0.5f)
        {
            float small = MathF.Max(14f, h / 36f);
            const string hint = "Press Enter to skip";
            var hs = Measure(fonts, hint, small, bold: false);
            Text(fonts, hint, new Vector2(w - hs.X - small, h - hs.Y - small), small, false, Shade(new Vector3(0.7f, 0.7f, 0.7f), fadeOut));
        }
    }

    static Vector2 Measure(UiFonts? fonts, string text, float size, bool bold) => UiFonts.Measure(fonts, text, size, bold);

    static void Text(UiFonts? fonts, string text, Vector2 at, float size, bool bold, Raylib_cs.Color color) => UiFonts.Draw(fonts, text, at, size, bold, color);

    static Raylib_cs.Color Shade(Vector3 rgb, float alpha) =>
        new((byte)(rgb.X * 255), (byte)(rgb.Y * 255), (byte)(rgb.Z * 255), (byte)(Math.Clamp(alpha, 0f, 1f) * 255));
}

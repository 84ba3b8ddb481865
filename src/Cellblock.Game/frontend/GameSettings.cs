using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.services;

namespace Cellblock.Game.frontend;

/// <summary>
/// The desktop settings beside the volumes and presets: stored in the prefs store, applied to the world at once
/// and again at every start.
/// </summary>
public static class GameSettings
{
    public const string MouseSensitivityKey = "setting_mouse_sensitivity";
    public const string InvertLookKey = "setting_invert_look";
    // The look reads the same key, so the slider reaches the camera.
    public const string FieldOfViewKey = LookController.FovPrefsKey;
    public const string SubtitlesKey = "setting_subtitles";
    public const string AdvertsKey = "setting_adverts";
    public const string QualityKey = "setting_quality";
    public const string WindowModeKey = "setting_window_mode";
    public const string ResolutionWidthKey = "setting_resolution_width";
    public const string ResolutionHeightKey = "setting_resolution_height";
    /// <summary>1 on, 0 off, absent: the quality level's.</summary>
    public const string VSyncKey = "setting_vsync";
    /// <summary>Frames per second at most; 0 or absent: no cap.</summary>
    public const string FrameCapKey = "setting_frame_cap";
    /// <summary>A fraction of the window; absent: the quality level's.</summary>
    public const string RenderScaleKey = "setting_render_scale";
    public const string InterfaceScaleKey = "setting_interface_scale";

    public const float DefaultFieldOfView = 60f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const float MinMouseSensitivity = 0.03f, MaxMouseSensitivity = 0.6f;

    public static float MouseSensitivity(PrefsStore s) => Math.Clamp(s.GetFloat(MouseSensitivityKey, InputActions.DefaultMouseSensitivity), MinMouseSensitivity, MaxMouseSensitivity);
    public static bool InvertLook(PrefsStore s) => s.GetInt(InvertLookKey, 0) == 1;
    public static float FieldOfView(PrefsStore s) => Math.Clamp(s.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
    public static bool Subtitles(PrefsStore s) => s.GetInt(SubtitlesKey, 1) == 1;
    public static bool Adverts(PrefsStore s) => s.GetInt(AdvertsKey, 1) == 1;

    /// <summary>The stored quality level, or null when the player never chose one (the command line or the default then holds).</summary>
    public static int? Quality(PrefsStore s) => s.HasKey(QualityKey) ? Math.Clamp(s.GetInt(QualityKey), 0, QualitySettings.DefaultLevels.Count - 1) : null;

    /// <summary>Sets the world's quality level to the stored one, if the player chose one.</summary>
    public static void ApplyQuality(GameWorld world)
    {
        if (world.Services.Get<PrefsStore>() is { } store && Quality(store) is { } q) QualitySettings.Of(world).SetLevel(q);
    }

    /// <summary>Sets the quality level and keeps it for the next start.</summary>
    public static void ChooseQuality(GameWorld world, int level)
    {
        var quality = QualitySettings.Of(world);
        quality.SetLevel(level);
        world.Services.Get<PrefsStore>()?.SetInt(QualityKey, quality.CurrentIndex);
    }

    /// <summary>Applies every stored setting to <paramref name="world"/>; out-of-range values are clamped, never refused.</summary>
    public static void Apply(GameWorld world, bool includeQuality = true)
    {
        var store = world.Services.Get<PrefsStore>();
        if (store == null) return;
        var actions = InputActions.Of(world);
        actions.MouseSensitivity = MouseSensitivity(store);
        actions.InvertY = InvertLook(store);
        if (store.HasKey(InputBindings.PrefsKey)) actions.Load(store);
        if (includeQuality) ApplyQuality(world);
        if (world.Services.Get<LocalAdService>() is { } ads) ads.AdvertsEnabled = Adverts(store);
        LoadDisplay(store, DisplaySettings.Of(world));
    }

    /// <summary>
    /// Reads the stored display settings into <paramref name="display"/> (the setters clamp what is out of range) and
    /// from then on stores every change, the full-screen key's included.
    /// </summary>
    public static void LoadDisplay(PrefsStore store, DisplaySettings display)
    {
        display.Persist = null;
        display.Mode = (WindowMode)store.GetInt(WindowModeKey, (int)WindowMode.Windowed);
        display.SetResolution(store.GetInt(ResolutionWidthKey, DisplaySettings.DefaultWidth), store.GetInt(ResolutionHeightKey, DisplaySettings.DefaultHeight));
        display.VSync = store.GetInt(VSyncKey, -1) switch { 1 => true, 0 => false, _ => null };
        display.FrameCap = store.GetInt(FrameCapKey, 0);
        display.RenderScale = store.GetFloat(RenderScaleKey, 0f);
        display.InterfaceScale = store.GetFloat(InterfaceScaleKey, 1f);
        display.Persist = d => SaveDisplay(store, d);
    }

    public static void SaveDisplay(PrefsStore store, DisplaySettings display)
    {
        store.SetInt(WindowModeKey, (int)display.Mode);
        store.SetInt(ResolutionWidthKey, display.Width);
        store.SetInt(ResolutionHeightKey, display.Height);
        if (display.VSync is { } v) store.SetInt(VSyncKey, v ? 1 : 0); else store.DeleteKey(VSyncKey);
        store.SetInt(FrameCapKey, display.FrameCap);
        if (display.RenderScale is { } r) store.SetFloat(RenderScaleKey, r); else store.DeleteKey(RenderScaleKey);
        store.SetFloat(InterfaceScaleKey, display.InterfaceScale);
    }
}

using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.services;

namespace Cellblock.Game.frontend;

/// <summary>
/// The player's settings, one model for every screen that shows them (the menu's settings dialog, the pause menu's):
/// each is read from the prefs store, and each change is applied to the world at once and stored for the next start.
/// </summary>
public static class GameSettings
{
    public const float DefaultFieldOfView = 60f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const float MinMouseSensitivity = 0.03f, MaxMouseSensitivity = 0.6f;

    public static float SoundVolume(PrefsStore s) => Math.Clamp(s.GetFloat(MyGameConstants.SavedVolume, 1f), 0f, 1f);
    public static float MusicVolume(PrefsStore s) => Math.Clamp(s.GetFloat(MyGameConstants.SavedMusicVolume, 1f), 0f, 1f);
    public static float MouseSensitivity(PrefsStore s) => Math.Clamp(s.GetFloat(MyGameConstants.MouseSensitivityKey, InputActions.DefaultMouseSensitivity), MinMouseSensitivity, MaxMouseSensitivity);
    public static bool InvertLook(PrefsStore s) => s.GetInt(MyGameConstants.InvertLookKey, 0) == 1;
    public static float FieldOfView(PrefsStore s) => Math.Clamp(s.GetFloat(MyGameConstants.FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
    public static bool Subtitles(PrefsStore s) => s.GetInt(MyGameConstants.SubtitlesKey, 1) == 1;
    public static bool Adverts(PrefsStore s) => s.GetInt(MyGameConstants.AdvertsKey, 1) == 1;

    /// <summary>The stored quality level, or null when the player never chose one (the command line or the default then holds).</summary>
    public static int? Quality(PrefsStore s) => s.HasKey(MyGameConstants.QualityKey) ? Math.Clamp(s.GetInt(MyGameConstants.QualityKey), 0, QualitySettings.DefaultLevels.Count - 1) : null;

    /// <summary>Sets the world's quality level to the stored one, if the player chose one.</summary>
    public static void ApplyQuality(GameWorld world)
    {
        if (world.Services.Get<PrefsStore>() is { } store && Quality(store) is { } q) QualitySettings.Of(world).SetLevel(q);
    }

    public static void SetSoundVolume(GameWorld world, float volume)
    {
        AudioListener.volume = volume;
        world.Services.Get<PrefsStore>()?.SetFloat(MyGameConstants.SavedVolume, volume);
    }

    public static void SetMusicVolume(GameWorld world, float volume)
    {
        if (SoundManager_Script._instance?.MusicSource is { } music) music.volume = volume;
        world.Services.Get<PrefsStore>()?.SetFloat(MyGameConstants.SavedMusicVolume, volume);
    }

    // The look settings also travel in the key bindings' record, which is read after the keys at start: both are
    // written, so neither can bring back an older value.
    public static void SetMouseSensitivity(GameWorld world, float sensitivity)
    {
        var actions = InputActions.Of(world);
        actions.MouseSensitivity = Math.Clamp(sensitivity, MinMouseSensitivity, MaxMouseSensitivity);
        if (world.Services.Get<PrefsStore>() is not { } store) return;
        store.SetFloat(MyGameConstants.MouseSensitivityKey, actions.MouseSensitivity);
        actions.Save(store);
    }

    public static void SetInvertLook(GameWorld world, bool on)
    {
        var actions = InputActions.Of(world);
        actions.InvertY = on;
        if (world.Services.Get<PrefsStore>() is not { } store) return;
        store.SetInt(MyGameConstants.InvertLookKey, on ? 1 : 0);
        actions.Save(store);
    }

    public static void SetFieldOfView(GameWorld world, float degrees) =>
        world.Services.Get<PrefsStore>()?.SetFloat(MyGameConstants.FieldOfViewKey, Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView));

    public static void SetSubtitles(GameWorld world, bool on) => world.Services.Get<PrefsStore>()?.SetInt(MyGameConstants.SubtitlesKey, on ? 1 : 0);

    public static void SetAdverts(GameWorld world, bool on)
    {
        world.Services.Get<PrefsStore>()?.SetInt(MyGameConstants.AdvertsKey, on ? 1 : 0);
        if (world.Services.Get<LocalAdService>() is { } ads) ads.AdvertsEnabled = on;
    }

    /// <summary>The level a quality preset sets (1 Low, 2 Medium, 3 High): the level of its own name; null for no preset.</summary>
    public static int? PresetLevel(int preset) => preset is >= 1 and <= 3 ? preset : null;

    /// <summary>Sets the quality level and keeps it for the next start.</summary>
    public static void ChooseQuality(GameWorld world, int level)
    {
        var quality = QualitySettings.Of(world);
        quality.SetLevel(level);
        world.Services.Get<PrefsStore>()?.SetInt(MyGameConstants.QualityKey, quality.CurrentIndex);
    }

    /// <summary>Applies every stored setting to <paramref name="world"/>; out-of-range values are clamped, never refused.</summary>
    public static void Apply(GameWorld world, bool includeQuality = true)
    {
        var store = world.Services.Get<PrefsStore>();
        if (store == null) return;
        var actions = InputActions.Of(world);
        if (store.HasKey(InputBindings.PrefsKey)) actions.Load(store);
        if (store.HasKey(MyGameConstants.MouseSensitivityKey) || !store.HasKey(InputBindings.PrefsKey)) actions.MouseSensitivity = MouseSensitivity(store);
        if (store.HasKey(MyGameConstants.InvertLookKey)) actions.InvertY = InvertLook(store);
        AudioListener.volume = SoundVolume(store);
        if (SoundManager_Script._instance?.MusicSource is { } music) music.volume = MusicVolume(store);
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
        display.Mode = (WindowMode)store.GetInt(MyGameConstants.WindowModeKey, (int)WindowMode.Windowed);
        display.SetResolution(store.GetInt(MyGameConstants.ResolutionWidthKey, DisplaySettings.DefaultWidth), store.GetInt(MyGameConstants.ResolutionHeightKey, DisplaySettings.DefaultHeight));
        display.VSync = store.GetInt(MyGameConstants.VSyncKey, -1) switch { 1 => true, 0 => false, _ => null };
        display.FrameCap = store.GetInt(MyGameConstants.FrameCapKey, 0);
        display.RenderScale = store.GetFloat(MyGameConstants.RenderScaleKey, 0f);
        display.InterfaceScale = store.GetFloat(MyGameConstants.InterfaceScaleKey, 1f);
        display.Persist = d => SaveDisplay(store, d);
    }

    public static void SaveDisplay(PrefsStore store, DisplaySettings display)
    {
        store.SetInt(MyGameConstants.WindowModeKey, (int)display.Mode);
        store.SetInt(MyGameConstants.ResolutionWidthKey, display.Width);
        store.SetInt(MyGameConstants.ResolutionHeightKey, display.Height);
        if (display.VSync is { } v) store.SetInt(MyGameConstants.VSyncKey, v ? 1 : 0); else store.DeleteKey(MyGameConstants.VSyncKey);
        store.SetInt(MyGameConstants.FrameCapKey, display.FrameCap);
        if (display.RenderScale is { } r) store.SetFloat(MyGameConstants.RenderScaleKey, r); else store.DeleteKey(MyGameConstants.RenderScaleKey);
        store.SetFloat(MyGameConstants.InterfaceScaleKey, display.InterfaceScale);
    }
}

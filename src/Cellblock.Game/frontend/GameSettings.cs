using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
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

    /// <summary>Applies every stored setting to <paramref name="world"/>; out-of-range values are clamped, never refused.</summary>
    public static void Apply(GameWorld world, bool includeQuality = true)
    {
        var store = world.Services.Get<PrefsStore>();
        if (store == null) return;
        var actions = InputActions.Of(world);
        actions.MouseSensitivity = MouseSensitivity(store);
        actions.InvertY = InvertLook(store);
        if (store.HasKey(InputBindings.PrefsKey)) actions.Load(store);
        if (includeQuality && Quality(store) is { } q) QualitySettings.Of(world).SetLevel(q);
        if (world.Services.Get<LocalAdService>() is { } ads) ads.AdvertsEnabled = Adverts(store);
    }
}

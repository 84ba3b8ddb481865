using Cellblock.Engine.Core;
namespace Cellblock.Engine.Rendering;

/// <summary>
/// The quality levels and the current one; a world service (<c>world.Services</c>), reached with <see cref="Of"/>.
/// The renderer reads <see cref="Current"/> every frame, so a change applies at once (anti-aliasing at the next start).
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The six standard levels, lowest first; the game's presets map onto these indices.</summary>
    public static readonly IReadOnlyList<QualityLevel> DefaultLevels =
    [
        new(0, "Very Low", VSync: false, AntiAliasing: 0, Shadows: false, ShadowMapSize: 0, DrawDistance: 60f, RenderScale: 0.5f),
        new(1, "Low", VSync: true, AntiAliasing: 0, Shadows: false, ShadowMapSize: 0, DrawDistance: 90f, RenderScale: 0.6f),
        new(2, "Medium", VSync: true, AntiAliasing: 0, Shadows: false, ShadowMapSize: 1024, DrawDistance: 140f, RenderScale: 0.75f),
        new(3, "High", VSync: true, AntiAliasing: 2, Shadows: true, ShadowMapSize: 1024, DrawDistance: 200f, RenderScale: 0.9f),
        new(4, "Very High", VSync: true, AntiAliasing: 4, Shadows: true, ShadowMapSize: 2048, DrawDistance: 300f),
        // A 4096 map would hold 64 MB of depth for 1.5 cm texels over the 60 m it covers; 2048 (3 cm) keeps Ultra under the memory budget.
        new(5, "Ultra", VSync: true, AntiAliasing: 4, Shadows: true, ShadowMapSize: 2048, DrawDistance: 400f),
    ];

    int _index;

    public QualitySettings(int initialLevel = 2) => _index = Math.Clamp(initialLevel, 0, DefaultLevels.Count - 1);

    public IReadOnlyList<QualityLevel> Levels => DefaultLevels;
    public IReadOnlyList<string> Names => DefaultLevels.Select(l => l.Name).ToArray();
    public int CurrentIndex => _index;
    public QualityLevel Current => DefaultLevels[_index];

    /// <summary>Fires after the level changed, with the new level.</summary>
    public event Action<QualityLevel>? Changed;

    /// <summary>Sets the level by index; an index out of range is clamped and logged.</summary>
    public void SetLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, DefaultLevels.Count - 1);
        if (clamped != index) GameWorld.CurrentOrNull?.Log.Error($"Quality level {index} does not exist; using {DefaultLevels[clamped].Name}");
        if (clamped == _index) return;
        _index = clamped;
        Changed?.Invoke(Current);
    }

    /// <summary>Sets the level by name (case-insensitive); returns false and keeps the level for an unknown name.</summary>
    public bool SetLevel(string name)
    {
        for (int i = 0; i < DefaultLevels.Count; i++)
        {
            if (string.Equals(DefaultLevels[i].Name, name, StringComparison.OrdinalIgnoreCase)) { SetLevel(i); return true; }
        }
        GameWorld.CurrentOrNull?.Log.Error($"Quality level '{name}' does not exist; keeping {Current.Name}");
        return false;
    }

    /// <summary>The world's quality settings, created at Medium on first use.</summary>
    public static QualitySettings Of(GameWorld world)
    {
        var q = world.Services.Get<QualitySettings>();
        if (q == null) { q = new QualitySettings(); world.Services.Set(q); }
        return q;
    }
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.minimap;

namespace Cellblock.Game.core;

/// <summary>
/// The rule for finding the last of a shooting level: once at most <see cref="showAtRemaining"/> of the level's count
/// are left, every living enemy shooter gets a red mark on the minimap, held at its rim when he is out of range, so a
/// level won only when all are down cannot hang on one nobody can find. A mark goes when its shooter dies.
/// </summary>
public sealed class LastShootersOnMinimap : Behaviour
{
    public const string IconName = "MinimapIcon";

    public LevelHandler? level;
    public int showAtRemaining = 2;
    /// <summary>The colour and size of a melee fighter's mark, so a red dot reads the same in every mode.</summary>
    public Color markColor = new(0.95f, 0.2f, 0.15f);
    public float markSize = 16f;

    // Reinforcements join the enemies later: they are looked for a few times a second, not every frame.
    const float ScanSeconds = 0.5f;
    float _nextScan;
    readonly List<NpcHealth> _marked = new();

    /// <summary>Whether the rule holds now (the count is down to the last few, and some are left).</summary>
    public bool Showing => level != null && level.fpsLevel && level.RemainingNoEnemies > 0 && level.RemainingNoEnemies <= showAtRemaining;

    protected override void Update()
    {
        if (!Showing || level!.fpsEnemies is not { activeInHierarchy: true } enemies) return;
        if (World.Time.UnscaledTime < _nextScan) return;
        _nextScan = World.Time.UnscaledTime + ScanSeconds;
        foreach (var health in enemies.GetComponentsInChildren<NpcHealth>(false))
        {
            // The player's own side (a companion) is no target.
            if (health.dead || health.AIComponent is { factionNum: 1 } || _marked.Contains(health)) continue;
            _marked.Add(health);
            var icon = new GameObject(World, IconName, health.transform);
            var marker = icon.AddComponent<MinimapMarker>(m => { m.iconColor = markColor; m.iconSize = markSize; m.clampToEdge = true; });
            health.deathEvent.AddListener(_ => marker.removeMarker());
        }
    }
}

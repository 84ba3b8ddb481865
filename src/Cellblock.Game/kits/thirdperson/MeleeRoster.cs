using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>Every live melee fighter of a world, so sensors and lock-on look through a dozen entries, not the scene.</summary>
public sealed class MeleeRoster
{
    readonly List<MeleeManager> _fighters = new();

    public IReadOnlyList<MeleeManager> Fighters => _fighters;

    public static MeleeRoster Of(GameWorld world)
    {
        var r = world.Services.Get<MeleeRoster>();
        if (r == null) world.Services.Set(r = new MeleeRoster());
        return r;
    }

    internal void Add(MeleeManager m) { if (!_fighters.Contains(m)) _fighters.Add(m); }
    internal void Remove(MeleeManager m) => _fighters.Remove(m);
}

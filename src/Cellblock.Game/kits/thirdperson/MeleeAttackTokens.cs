using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// The right to strike one target. Fighters take a token before they wind up and give it back after their
/// recovery, so however many crowd the target only <see cref="capacity"/> blows are ever on the way at once.
/// </summary>
[CopyOnClone]
public sealed class MeleeAttackTokens
{
    public int capacity = 2;
    readonly List<object> _holders = new(4);

    public int InUse => _holders.Count;

    public bool Holds(object fighter) => _holders.Contains(fighter);

    public bool TryAcquire(object fighter)
    {
        if (_holders.Contains(fighter)) return true;
        if (_holders.Count >= capacity) return false;
        _holders.Add(fighter);
        return true;
    }

    public void Release(object fighter) => _holders.Remove(fighter);

    public void Clear() => _holders.Clear();
}

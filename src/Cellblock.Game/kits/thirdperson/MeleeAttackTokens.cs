using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// The right to strike one target. Fighters take a token before they wind up and give it back after their
/// recovery, so however many crowd the target only <see cref="capacity"/> blows are ever on the way at once.
/// A token given back is not handed on at once: the target gets a breath between one attacker and the next.
/// </summary>
[CopyOnClone]
public sealed class MeleeAttackTokens
{
    public int capacity = 2;
    /// <summary>Seconds after a token is given back before another fighter may take it.</summary>
    public float handOverGap = 1f;
    /// <summary>Seconds after a blow lands on the target before anyone new may take a token: a breath to get out.</summary>
    public float afterHitGap = 1f;
    /// <summary>Seconds between two tokens being taken, so two attackers never wind up together: each blow can be answered.</summary>
    public float takeGap = 0.8f;
    readonly List<object> _holders = new(4);
    float _freedAt = float.NegativeInfinity;
    float _struckAt = float.NegativeInfinity;
    float _takenAt = float.NegativeInfinity;

    public int InUse => _holders.Count;

    public bool Holds(object fighter) => _holders.Contains(fighter);

    /// <summary>Takes a token for <paramref name="fighter"/> at time <paramref name="now"/>; false while none is free.</summary>
    public bool TryAcquire(object fighter, float now)
    {
        if (_holders.Contains(fighter)) return true;
        if (_holders.Count >= capacity || now < _freedAt + handOverGap || now < _struckAt + afterHitGap) return false;
        if (_holders.Count > 0 && now < _takenAt + takeGap) return false;
        _holders.Add(fighter);
        _takenAt = now;
        return true;
    }

    /// <summary>Takes a token with no hand-over gap (a fighter's first turn, tests).</summary>
    public bool TryAcquire(object fighter) => TryAcquire(fighter, float.PositiveInfinity);

    public void Release(object fighter, float now)
    {
        if (_holders.Remove(fighter)) _freedAt = now;
    }

    public void Release(object fighter) => _holders.Remove(fighter);

    /// <summary>A blow got through to the target at time <paramref name="now"/>.</summary>
    public void Struck(float now) => _struckAt = now;

    public void Clear() => _holders.Clear();
}

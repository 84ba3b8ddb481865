namespace Cellblock.Engine.Animation;

/// <summary>A state of an animator layer: the motion it plays (a pose of the procedural rig), its length, looping and speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name) { Name = name; Hash = Animator.StringToHash(name); }

    public string Name { get; }
    public int Hash { get; }
    /// <summary>Pose id for the procedural rig ("Idle", "Walk", "Death"...), or null for a state that poses nothing.</summary>
    public string? Pose { get; init; }
    /// <summary>Seconds per cycle at speed 1.</summary>
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; } = true;
    public float Speed { get; init; } = 1f;
    /// <summary>Optional float parameter that multiplies <see cref="Speed"/> (walk cycles that follow the move speed).</summary>
    public string? SpeedParameter { get; init; }

    internal readonly List<AnimatorTransition> _transitions = new();
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int _speedParamIndex = -1;
    internal int _fullPathHash;
}

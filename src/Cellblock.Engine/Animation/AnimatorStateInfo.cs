namespace Cellblock.Engine.Animation;

/// <summary>A snapshot of the state an animator layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        _name = state.Name;
        shortNameHash = state.Hash;
        fullPathHash = state._fullPathHash;
        this.normalizedTime = normalizedTime;
        length = state.Length;
        loop = state.Loop;
        this.speed = speed;
        pose = state.Pose;
    }

    readonly string? _name;

    /// <summary>The state's name; empty when the layer plays nothing.</summary>
    public string name => _name ?? "";
    public int shortNameHash { get; }
    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }
    /// <summary>Whole part: loops done; fraction: progress of the current loop. Keeps growing past 1 in looping and non-looping states alike.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds per cycle at speed 1.</summary>
    public float length { get; }
    public bool loop { get; }
    /// <summary>The state's speed including its speed parameter (not the animator's own speed).</summary>
    public float speed { get; }
    /// <summary>Pose id of the procedural rig, or null.</summary>
    public string? pose { get; }

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string stateName) =>
        !string.IsNullOrEmpty(name) && (stateName == name || Animator.StringToHash(stateName) == fullPathHash);

    public override string ToString() => $"{name} @ {normalizedTime:0.###}";
}

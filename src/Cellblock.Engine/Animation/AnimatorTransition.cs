namespace Cellblock.Engine.Animation;

/// <summary>A move from one state (or from any state) to another, when all its conditions hold and its exit time has passed.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state's name, or null for an any-state transition.</summary>
    public string? From { get; init; }
    public required string To { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    /// <summary>Normalised time of the source state after which the transition may fire; null for none.</summary>
    public float? ExitTime { get; init; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; init; } = 0.2f;
    /// <summary>Whether the triggers among the conditions are reset when the transition fires.</summary>
    public bool ConsumesTriggers { get; init; } = true;
    /// <summary>Any-state transitions only: may restart the state that is already playing. Off by default so a held bool does not restart it every frame.</summary>
    public bool CanTransitionToSelf { get; init; }

    public bool IsAnyState => From == null;

    // Resolved by the controller when it is built.
    internal int _toIndex = -1;
    internal int[] _conditionParams = Array.Empty<int>();
}

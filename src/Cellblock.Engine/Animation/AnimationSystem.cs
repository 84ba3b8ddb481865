using Cellblock.Engine.Core;
namespace Cellblock.Engine.Animation;

/// <summary>Advances animators, legacy clips and procedural posers after LateUpdate, in that order, so posers see this frame's states.</summary>
public sealed class AnimationSystem : IWorldSystem
{
    // In the order they were switched on; removals are O(1), so tearing down a crowd stays linear.
    readonly OrderedRegistry<Animator> _animators = new();
    readonly OrderedRegistry<LegacyAnimation> _legacy = new();
    readonly OrderedRegistry<HumanoidPoser> _posers = new();

    public SystemPhase Phase => SystemPhase.Animation;

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(LegacyAnimation a) => _legacy.Add(a);
    internal void Remove(LegacyAnimation a) => _legacy.Remove(a);
    internal void Add(HumanoidPoser p) => _posers.Add(p);
    internal void Remove(HumanoidPoser p) => _posers.Remove(p);

    // Walks skip what is switched off on the way and reach what is switched on, without a copy.
    public void LateStep(GameTime time)
    {
        foreach (var a in _animators) a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        foreach (var l in _legacy) l.Advance(time.DeltaTime);
        foreach (var p in _posers) p.Advance(p.useUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }
}

using Cellblock.Engine.Core;
namespace Cellblock.Engine.Animation;

/// <summary>Advances animators, legacy clips and procedural posers after LateUpdate, in that order, so posers see this frame's states.</summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly List<Animator> _animators = new();
    readonly List<LegacyAnimation> _legacy = new();
    readonly List<HumanoidPoser> _posers = new();

    public SystemPhase Phase => SystemPhase.Animation;

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(LegacyAnimation a) { if (!_legacy.Contains(a)) _legacy.Add(a); }
    internal void Remove(LegacyAnimation a) => _legacy.Remove(a);
    internal void Add(HumanoidPoser p) { if (!_posers.Contains(p)) _posers.Add(p); }
    internal void Remove(HumanoidPoser p) => _posers.Remove(p);

    public void LateStep(GameTime time)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        for (int i = 0; i < _legacy.Count; i++) _legacy[i].Advance(time.DeltaTime);
        for (int i = 0; i < _posers.Count; i++)
        {
            var p = _posers[i];
            p.Advance(p.useUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
    }
}

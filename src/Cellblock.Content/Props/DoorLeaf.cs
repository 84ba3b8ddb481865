using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Props;

/// <summary>
/// Moves a door's leaf after its animator: while the animator is in its "Open" state the leaf eases to its open
/// pose (slid along or swung round its hinge), otherwise back to closed; a sound plays as it starts to move.
/// </summary>
public sealed class DoorLeaf : Behaviour
{
    public Animator? animator;
    public Transform? leaf;
    public Vector3 closedPosition, openPosition;
    public Quaternion closedRotation = Quaternion.Identity, openRotation = Quaternion.Identity;
    public float seconds = 0.7f;
    public AudioSource? audio;
    public AudioClip? openClip, closeClip;

    /// <summary>0 closed, 1 open.</summary>
    public float openness { get; private set; }

    bool _opening;

    /// <summary>Puts the leaf at its open pose at once, silently (a door that stands open when the level starts).</summary>
    public void StartOpen()
    {
        _opening = true;
        openness = 1f;
        if (leaf == null) return;
        leaf.localPosition = openPosition;
        leaf.localRotation = openRotation;
    }

    protected override void Update()
    {
        if (leaf == null || animator == null) return;
        bool open = animator.GetCurrentAnimatorStateInfo(0).IsName("Open") || animator.GetNextAnimatorStateInfo(0).IsName("Open");
        if (open != _opening)
        {
            _opening = open;
            audio?.PlayOneShot(open ? openClip : closeClip ?? openClip);
        }
        float step = World.Time.DeltaTime / MathF.Max(0.05f, seconds);
        openness = Math.Clamp(openness + (open ? step : -step), 0f, 1f);
        float t = openness * openness * (3f - 2f * openness);
        leaf.localPosition = Vector3.Lerp(closedPosition, openPosition, t);
        leaf.localRotation = Quaternion.Slerp(closedRotation, openRotation, t);
    }
}

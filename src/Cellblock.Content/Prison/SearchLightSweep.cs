using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Prison;

/// <summary>A tower's search light: its head turns to follow a pool of light that sweeps round the yard, with a beam between them.</summary>
public sealed class SearchLightSweep : Behaviour
{
    public Transform? pool;
    public Transform? beam;
    public Vector3 centre;
    public float radius = 12f;
    /// <summary>Degrees a second the pool goes round.</summary>
    public float speed = 14f;
    public float phaseDegrees;

    protected override void LateUpdate()
    {
        float a = (phaseDegrees + World.Time.Time * speed) * MathUtil.Deg2Rad;
        // A slow figure of eight rather than a circle, so two towers rarely light the same spot.
        var target = centre + new Vector3(MathF.Sin(a) * radius, 0.3f, MathF.Sin(a * 2f) * radius * 0.45f);
        if (pool != null) pool.position = target + new Vector3(0f, 1.2f, 0f);
        transform.LookAt(target);
        if (beam == null) return;
        float length = Vector3.Distance(transform.position, target);
        // The cylinder primitive is two units tall along Y: stand it along the head's forward axis.
        beam.localPosition = new Vector3(0f, 0f, length / 2f);
        beam.localRotation = MathUtil.FromEuler(90f, 0f, 0f);
        beam.localScale = new Vector3(1.6f, length / 2f, 1.6f);
    }
}

using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Sandbox;

/// <summary>Slides a target back and forth along its local X axis.</summary>
internal sealed class TargetMover : Behaviour
{
    public float distance = 4f;
    public float speed = 2.2f;
    Vector3 _origin;
    float _phase;

    protected override void Start() => _origin = transform.position;

    protected override void Update()
    {
        _phase += World.Time.DeltaTime * speed / MathF.Max(distance, 0.1f);
        transform.position = _origin + Vector3.UnitX * (MathF.Sin(_phase) * distance);
    }
}

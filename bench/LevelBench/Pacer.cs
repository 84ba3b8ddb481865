using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

/// <summary>Walks an NPC round a circle on the character mover, so the bench pays for moving bodies and their trigger checks.</summary>
sealed class Pacer : Behaviour
{
    public Vector3 centre;
    public float radius = 3f, speed = 1.5f, phase;

    protected override void Update()
    {
        var mover = GetComponent<CharacterMover>();
        if (mover == null) return;
        float a = phase + World.Time.Time * speed / radius;
        var target = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
        var to = target - transform.position;
        to.Y = 0f;
        mover.SimpleMove(to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) * speed : Vector3.Zero);
    }
}

using System.Numerics;
using Cellblock.Engine.Core;

/// <summary>Sways a character part a little every frame, so its renderer cannot be cached as still.</summary>
sealed class Wiggle : Behaviour
{
    public float phase;
    public Vector3 basePosition;

    protected override void Start() => basePosition = transform.localPosition;

    protected override void Update()
    {
        float t = World.Time.Time + phase;
        transform.localPosition = basePosition + new Vector3(0, 0.05f * MathF.Sin(t * 3f), 0.05f * MathF.Cos(t * 2f));
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f * MathF.Sin(t * 4f));
    }
}

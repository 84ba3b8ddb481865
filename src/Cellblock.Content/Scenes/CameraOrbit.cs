using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Scenes;

/// <summary>Slowly circles the camera around a point, so a still scene still shows depth.</summary>
internal sealed class CameraOrbit : Behaviour
{
    public Vector3 target;
    public float radius = 9f;
    public float height = 4f;
    /// <summary>Degrees per second.</summary>
    public float speed = 8f;
    public float angle = 200f;

    protected override void LateUpdate()
    {
        angle += speed * World.Time.DeltaTime;
        float a = angle * MathUtil.Deg2Rad;
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(target + new Vector3(0, 1f, 0));
    }
}

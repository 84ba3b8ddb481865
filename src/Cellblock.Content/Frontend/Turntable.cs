using Cellblock.Engine.Core;

namespace Cellblock.Content.Frontend;

/// <summary>Turns its object slowly about the vertical axis, on real time so a paused game still turns it.</summary>
internal sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 30f;

    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0f, speed * World.Time.UnscaledDeltaTime, 0f));
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(GameWorld world, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(world, name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
    }

    /// <summary>A 40 m square floor whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(GameWorld world, float top = 0f, int layer = 0, string name = "floor") =>
        Box(world, name, new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40), layer: layer);

    public static Rigidbody Crate(GameWorld world, string name, Vector3 position, float size = 1f, int layer = 0)
    {
        var go = new GameObject(world, name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(size));
        return go.AddComponent<Rigidbody>();
    }

    public static Rigidbody Ball(GameWorld world, string name, Vector3 position, float radius = 0.25f)
    {
        var go = new GameObject(world, name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>(c => c.radius = radius);
        return go.AddComponent<Rigidbody>();
    }

    public static CharacterMover Mover(GameWorld world, Vector3 feet, string name = "player")
    {
        var go = new GameObject(world, name);
        go.transform.position = feet;
        return go.AddComponent<CharacterMover>(m => { m.radius = 0.4f; m.height = 1.8f; m.center = new Vector3(0, 0.9f, 0); });
    }

    /// <summary>Runs frames at 50 fps so that each frame is exactly one fixed step.</summary>
    public static void Steps(this GameWorld world, int steps) => world.RunFrames(steps, GameTime.FixedDeltaTime);
}

/// <summary>Writes every physics callback it receives as "enter:other", "exit:other" or "hit:other".</summary>
internal sealed class CallbackLog : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => events.Add("enter:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => events.Add("exit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        events.Add("hit:" + collision.collider.name);
        collisions.Add(collision);
    }
}

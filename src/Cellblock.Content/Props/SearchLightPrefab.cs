/*
 * Builds a search light out of two separate branches under the given parent: the head high up with
 * its beam, and the pool near the floor with its disc and trigger volume. SearchLightSweep sits on
 * the head and is handed both the pool and the beam, while DetectionCone_Handler sits on the pool
 * beside its trigger. Only the head is returned, and the pool is not its child, so moving or
 * removing the head does not take the pool along.
 */
using System.Numerics;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.npc;

namespace Cellblock.Content.Props;

/// <summary>A lamp high over a place whose pool of light sweeps the floor; the pool is a search light's detection volume.</summary>
public static class SearchLightPrefab
{
    /// <summary>
    /// These materials are static, so all the lamps share them and a change to one at run time
    /// shows on each.
    /// </summary>
    static readonly Material Idle = new("search pool", new Color(1f, 0.95f, 0.7f, 0.35f)) { unlit = true, transparent = true, emission = new Color(0.6f, 0.55f, 0.35f) };
    static readonly Material Alert = new("search pool alert", new Color(1f, 0.2f, 0.15f, 0.45f)) { unlit = true, transparent = true, emission = new Color(0.8f, 0.1f, 0.05f) };
    static readonly Material Beam = new("search beam", new Color(1f, 0.95f, 0.75f, 0.12f)) { unlit = true, transparent = true };

    public static GameObject Build(GameWorld world, Transform parent, Vector3 centre, float radius, float speed, int index)
    {
        var head = new GameObject(world, $"Search Light {index}", parent);
        head.transform.position = centre + new Vector3(0f, 9f, -2f);
        var beam = new GameObject(world, "Beam", head.transform);
        beam.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = Beam; r.castShadows = false; });
        // The sweep holds the pool 1.5 m over the floor: the disc and the volume reach down from there.
        var pool = new GameObject(world, "Search Pool", parent);
        pool.transform.position = centre + new Vector3(0f, 1.5f, 0f);
        var disc = new GameObject(world, "Light", pool.transform);
        disc.transform.localPosition = new Vector3(0f, -1.45f, 0f);
        disc.transform.localScale = new Vector3(2.6f, 0.01f, 2.6f);
        disc.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = Idle; r.castShadows = false; });
        // Reaches from 1.5 m below the pool to 0.5 m above it, which is from the floor to 2 m up.
        pool.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.center = new Vector3(0f, -0.5f, 0f); b.size = new Vector3(2.4f, 2f, 2.4f); });
        pool.AddComponent<DetectionCone_Handler>(d => { d.isSearch_light = true; d.detection = Alert; d.undetected = Idle; });
        head.AddComponent<SearchLightSweep>(s =>
        {
            s.pool = pool.transform;
            s.beam = beam.transform;
            s.centre = centre;
            s.radius = radius;
            s.speed = speed;
            // Spreads the starting angles so that lamps do not sweep in step: index 0 gets 0,
            // index 1 gets 97, index 2 gets 194.
            s.phaseDegrees = index * 97f;
        });
        return head;
    }
}

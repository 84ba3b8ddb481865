/*
 * Assembles an alarm as a small tree of objects: a root that carries the siren and the beacon,
 * with a base, a dome and a reflector holding the light as children. Build makes these parts first
 * because the AlarmBeacon is handed references to them, then registers the given doors with the
 * beacon and returns it.
 */
using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Props;

/// <summary>A wall-mounted alarm: a red dome with a turning light and a siren, set off by the cell doors it watches.</summary>
public static class AlarmPrefab
{
    static readonly Material Dome = new("alarm dome", new Color(0.55f, 0.08f, 0.06f)) { };
    static readonly Material Base = new("alarm base", new Color(0.2f, 0.2f, 0.22f));

    public static AlarmBeacon Build(GameWorld world, Transform? parent, Vector3 at, params PlayerCell_DoorOpenner[] doors)
    {
        var root = new GameObject(world, "Alarm", parent);
        root.transform.position = at;
        DoorPrefabs.Box(world, root.transform, "Base", new Vector3(0f, 0.05f, 0f), new Vector3(0.35f, 0.1f, 0.35f), Base);
        var dome = new GameObject(world, "Dome", root.transform);
        // The base is centred just above the root's origin and the dome 0.1 below it, so the given
        // position is the point the dome hangs from.
        dome.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        dome.transform.localScale = new Vector3(0.28f);
        var lamp = dome.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.SphereLow; r.material = Dome; r.castShadows = false; });
        var reflector = new GameObject(world, "Reflector", root.transform);
        reflector.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        var light = new GameObject(world, "Light", reflector.transform);
        // The light sits 0.6 out from the reflector's pivot, so turning the reflector carries it
        // round a circle instead of spinning it on the spot.
        light.transform.localPosition = new Vector3(0.6f, 0f, 0f);
        var lit = light.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.12f, 0.06f); l.range = 9f; l.shadows = false; });
        var siren = root.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.Shared.Get(SoundBank.Alarm);
            a.loop = true;
            a.playOnAwake = false;
            a.spatialBlend = 0.6f;
            a.volume = 0.35f;
            a.minDistance = 4f;
            a.maxDistance = 40f;
        });
        var beacon = root.AddComponent<AlarmBeacon>(b => { b.light = lit; b.lamp = lamp; b.siren = siren; b.reflector = reflector.transform; });
        // With no doors passed, the beacon is returned without this method having given it one to
        // watch.
        foreach (var d in doors) beacon.Watch(d);
        return beacon;
    }
}

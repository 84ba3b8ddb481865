using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Props;

/// <summary>Two posts with horizontal laser beams between them and a blocker across the gap that stops walkers, not shots.</summary>
public static class LaserFencePrefab
{
    /// <summary>The blocker's layer: movers collide with it, the rays of guns, eyes and the camera (default raycast layers) do not.</summary>
    public const int WalkBlockerLayer = 2;

    static readonly Material Post = new("laser post", new Color(0.22f, 0.23f, 0.26f));

    public static LaserFence Build(GameWorld world, Transform? parent, Vector3 at, float yaw, float width = 4f, int beamCount = 5)
    {
        var root = new GameObject(world, "Laser Fence", parent) { layer = WalkBlockerLayer };
        root.transform.position = at;
        root.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        DoorPrefabs.Box(world, root.transform, "PostLeft", new Vector3(-width / 2f, 1.2f, 0f), new Vector3(0.2f, 2.4f, 0.2f), Post);
        DoorPrefabs.Box(world, root.transform, "PostRight", new Vector3(width / 2f, 1.2f, 0f), new Vector3(0.2f, 2.4f, 0.2f), Post);
        var beams = new MeshRenderer[beamCount];
        for (int i = 0; i < beamCount; i++)
        {
            var beam = DoorPrefabs.Box(world, root.transform, $"Beam{i}", new Vector3(0f, 0.3f + i * 0.42f, 0f), new Vector3(width, 0.025f, 0.025f),
                new Material($"laser {i}", new Color(1f, 0.1f, 0.08f)) { unlit = true, emission = new Color(1f, 0.05f, 0.04f) });
            beams[i] = beam.GetComponent<MeshRenderer>()!;
            beams[i].castShadows = false;
        }
        var blocker = root.AddComponent<BoxCollider>(b => { b.size = new Vector3(width, 2.4f, 0.3f); b.center = new Vector3(0f, 1.2f, 0f); });
        return root.AddComponent<LaserFence>(f => { f.beams = beams; f.blocker = blocker; });
    }
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>The building block of every room: a static cube at a world position, merged by the renderer at load.</summary>
public static class StaticBox
{
    public static GameObject Add(GameWorld world, GameObject parent, string name, Vector3 pos, Vector3 size, Material mat, bool collide = true, bool castShadows = true)
    {
        var go = new GameObject(world, name, parent.transform) { isStatic = true };
        go.transform.position = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = mat; r.castShadows = castShadows; });
        if (collide) go.AddComponent<BoxCollider>();
        return go;
    }
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

/// <summary>A prison-like hierarchy: wings of cells with props, a few markers, the named objects last.</summary>
static class LookupScene
{
    public static void Build(GameWorld world, int objects)
    {
        int made = 0;
        for (int wing = 0; made < objects - 2; wing++)
        {
            var root = new GameObject(world, $"Wing {wing}");
            made++;
            for (int cell = 0; cell < 24 && made < objects - 2; cell++)
            {
                var c = new GameObject(world, $"Cell {cell}", root.transform) { tag = "Cell" };
                made++;
                if (made % 50 == 0) c.AddComponent<Marker>();
                for (int p = 0; p < 3 && made < objects - 2; p++, made++)
                {
                    var prop = new GameObject(world, "Bunk", c.transform);
                    if (p == 2 && cell % 4 == 0) prop.SetActive(false);
                }
            }
        }
        new GameObject(world, "NPC Manager");
        new GameObject(world, "PlayerRig") { tag = "Player" };
    }

    public static GameObject Prop(GameWorld world, int i, Transform? parent)
    {
        var go = new GameObject(world, $"Prop {i}", parent);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<Spinner>();
        return go;
    }

    public static int Count(GameWorld world)
    {
        int n = 0;
        foreach (var root in world.Scenes.ActiveScene.RootObjects) n += Walk.Subtree(root).Count();
        return n;
    }
}

sealed class Marker : Behaviour { }

sealed class Spinner : Behaviour
{
    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
}

using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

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

    static readonly AnimatorController Walker = new AnimatorControllerBuilder("npc")
        .Float("Speed").State("Idle", length: 2f).State("Walk", length: 1f)
        .Transition("Idle", "Walk", 0f, null, AnimatorCondition.Greater("Speed", 0.1f))
        .Build();

    /// <summary>
    /// A prop plus what an NPC carries: a collider, an animator, an audio source, a nav agent and a health bar
    /// (a canvas with a button). Every fourth is a kinematic body whose trigger overlaps the next one, so tearing
    /// down also ends trigger pairs. Four objects in all (the NPC, its canvas, the button and its label).
    /// </summary>
    public static GameObject Npc(GameWorld world, int i, Transform? parent)
    {
        var go = Prop(world, i, parent);
        go.transform.position = new Vector3(i / 2 % 100 * 3f, 0f, i / 200 * 3f);
        var box = go.AddComponent<BoxCollider>();
        if (i % 4 == 0)
        {
            box.isTrigger = true;
            go.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        }
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = Walker);
        go.AddComponent<AudioSource>();
        go.AddComponent<NavAgent>();
        var bar = UiBuilder.Canvas(world, "Health", parent: go.transform);
        UiBuilder.Button(bar.transform, UiPlace.Center(0, 0, 100, 20), "Talk");
        return go;
    }

    public const int ObjectsPerNpc = 4;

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

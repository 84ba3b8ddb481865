/*
 * Builds a complete simple scene in one call: a cell with bars and furniture, an inmate made of
 * two basic shapes, two lights, an orbiting camera, a title canvas and a SceneAdvance component
 * that gets the settings for leaving the scene. Build does the work in that order, with Box and
 * Part making the meshes under a common root. Nothing is returned or kept in fields, so the
 * objects live on in the world alone.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Scenes;

/// <summary>A lit cell-block room with a few props; stands in for scenes whose real content comes later.</summary>
internal static class PlaceholderRoom
{
    /// <summary>
    /// The caller must name the following scene; the three optional settings go unchanged to
    /// SceneAdvance. Left out, they pass a time of 0 and both key options off.
    /// </summary>
    public static void Build(GameWorld world, string title, string subtitle, string nextScene,
        float nextAfter = 0f, bool nextOnEnter = false, bool nextOnBack = false)
    {
        var concrete = new Material("concrete", new Color(0.62f, 0.6f, 0.56f));
        var floor = new Material("floor", new Color(0.45f, 0.47f, 0.5f));
        var bars = new Material("bars", new Color(0.25f, 0.27f, 0.3f));
        var bunk = new Material("bunk", new Color(0.55f, 0.32f, 0.18f));
        var orange = new Material("jumpsuit", new Color(0.95f, 0.45f, 0.1f));

        var root = new GameObject(world, "Room");
        // Centred 0.05 below zero and 0.1 thick, so the walkable top lies at y = 0, where the
        // inmate stands.
        Box(world, root, "Floor", new Vector3(0, -0.05f, 0), new Vector3(16, 0.1f, 12), floor, isStatic: true);
        Box(world, root, "WallBack", new Vector3(0, 2, 6), new Vector3(16, 4, 0.3f), concrete, isStatic: true);
        Box(world, root, "WallLeft", new Vector3(-8, 2, 0), new Vector3(0.3f, 4, 12), concrete, isStatic: true);
        Box(world, root, "WallRight", new Vector3(8, 2, 0), new Vector3(0.3f, 4, 12), concrete, isStatic: true);
        // Fifteen bars, 0.5 apart, run from x = -3.5 to 3.5 and so are centred in the room; each
        // reaches from the floor to y = 3.
        for (int i = 0; i < 15; i++)
            Box(world, root, $"Bar{i}", new Vector3(-3.5f + i * 0.5f, 1.5f, 2.5f), new Vector3(0.06f, 3f, 0.06f), bars);
        Box(world, root, "Bunk", new Vector3(-5.5f, 0.5f, 4.5f), new Vector3(2.2f, 0.2f, 1f), bunk, isStatic: true);
        Box(world, root, "Table", new Vector3(4.5f, 0.8f, 3.5f), new Vector3(1.6f, 0.1f, 1f), bunk, isStatic: true);
        var inmate = new GameObject(world, "Inmate", root.transform);
        inmate.transform.position = new Vector3(0, 0, 0);
        Part(world, inmate, Primitives.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.5f, 0.4f), orange);
        Part(world, inmate, Primitives.Sphere, new Vector3(0, 1.65f, 0), new Vector3(0.3f), new Material("skin", new Color(0.85f, 0.65f, 0.5f)));

        var sun = new GameObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(50, 150, 0);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; l.color = new Color(1f, 0.96f, 0.88f); });
        var lamp = new GameObject(world, "Lamp");
        lamp.transform.position = new Vector3(0, 3.5f, 0);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 9f; l.intensity = 1.2f; l.color = new Color(1f, 0.85f, 0.6f); });

        var cam = new GameObject(world, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Orbits a point one unit behind the inmate, between him and the bars at z = 2.5, not the
        // inmate himself.
        cam.AddComponent<CameraOrbit>(o => o.target = new Vector3(0, 0, 1));

        var flow = new GameObject(world, "Flow");
        flow.AddComponent<SceneAdvance>(a => { a.next = nextScene; a.after = nextAfter; a.onEnter = nextOnEnter; a.onBack = nextOnBack; });
        var canvas = UiBuilder.Canvas(world, "Title Canvas");
        // The canvas holds two labels and no controls, so there is nothing on it to take focus.
        canvas.focusable = false;
        UiBuilder.Label(canvas.transform, UiPlace.TopRow(60f, 140f), title, 110, TextAnchor.MiddleCenter, UiBuilder.AccentColor, "Title")
            .bold = true;
        UiBuilder.Label(canvas.transform, UiPlace.At(0.5f, 0f, 0f, 90f, 1400f, 70f), subtitle, 44, TextAnchor.MiddleCenter, name: "Subtitle");
    }

    /// <summary>
    /// Position and size are local to the parent; the room root stays at the origin, so they read
    /// as world values. Pieces count as movable unless the caller passes isStatic, as the floor,
    /// walls and furniture do.
    /// </summary>
    static void Box(GameWorld world, GameObject parent, string name, Vector3 pos, Vector3 size, Material mat, bool isStatic = false)
    {
        var go = new GameObject(world, name, parent.transform) { isStatic = isStatic };
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = mat; });
    }

    /// <summary>
    /// Like Box but for a mesh of choice: the object takes the mesh's name and is not marked
    /// static, and its position is relative to the inmate, so the parts follow him.
    /// </summary>
    static void Part(GameWorld world, GameObject parent, Mesh mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        var go = new GameObject(world, mesh.Name, parent.transform);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; });
    }
}

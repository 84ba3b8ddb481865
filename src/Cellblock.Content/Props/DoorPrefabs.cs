using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Props;

/// <summary>Doors built in code: automatic sliding and swinging doors ("openDoor") and barred cell doors ("cellDoor_Open").</summary>
public static class DoorPrefabs
{
    static readonly Material Steel = new("door steel", new Color(0.42f, 0.45f, 0.5f), ProceduralTextures.Concrete(tint: new Color(0.6f, 0.63f, 0.68f)));
    static readonly Material Frame = new("door frame", new Color(0.25f, 0.26f, 0.28f));
    static readonly Material Bars = new("cell bars", new Color(0.3f, 0.32f, 0.36f));
    static readonly Material Window = new("door window", new Color(0.55f, 0.7f, 0.8f, 0.45f)) { transparent = true };

    public const float Width = 1.4f, Height = 2.4f;
    /// <summary>How far the solid over a door reaches above its leaf (metres).</summary>
    const float HeaderHeight = 0.6f;

    /// <summary>An automatic door that slides sideways into the wall while a character stands in its volume.</summary>
    public static GameObject Sliding(GameWorld world, Transform? parent, string name, Vector3 at, float yaw)
    {
        var root = Root(world, parent, name, at, yaw, "openDoor");
        var leaf = Box(world, root.transform, "Leaf", new Vector3(0f, Height / 2f, 0f), new Vector3(Width, Height, 0.08f), Steel);
        Box(world, leaf.transform, "Window", new Vector3(0f, 0.2f, 0f), new Vector3(0.35f, 0.18f, 1.3f), Window);
        Leaf(root, leaf.transform, leaf.transform.localPosition, leaf.transform.localPosition + new Vector3(Width * 0.95f, 0f, 0f),
            Quaternion.Identity, Quaternion.Identity, 0.6f);
        return root;
    }

    /// <summary>An automatic door that swings round its hinge while a character stands in its volume.</summary>
    public static GameObject Swinging(GameWorld world, Transform? parent, string name, Vector3 at, float yaw)
    {
        var root = Root(world, parent, name, at, yaw, "openDoor");
        var hinge = new GameObject(world, "Hinge", root.transform);
        hinge.transform.localPosition = new Vector3(-Width / 2f, 0f, 0f);
        var leaf = Box(world, hinge.transform, "Leaf", new Vector3(Width / 2f, Height / 2f, 0f), new Vector3(Width, Height, 0.07f), Steel);
        Box(world, leaf.transform, "Handle", new Vector3(0.4f, -0.02f, 0f), new Vector3(0.08f, 0.02f, 2.2f), Frame);
        Leaf(root, hinge.transform, hinge.transform.localPosition, hinge.transform.localPosition, Quaternion.Identity, MathUtil.FromEuler(0f, -100f, 0f), 0.8f);
        return root;
    }

    /// <summary>
    /// A barred cell door that rolls aside once and stays open, with the volume in front of it that opens it
    /// (and sets the alarm off). Returns the door and its volume's component.
    /// </summary>
    public static (GameObject door, PlayerCell_DoorOpenner volume) Cell(GameWorld world, Transform? parent, string name, Vector3 at, float yaw, Vector3 volumeSize)
    {
        var door = new GameObject(world, name, parent);
        door.transform.position = at;
        door.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var animator = door.AddComponent<Animator>(a => a.runtimeAnimatorController = PropControllers.Door("cellDoor_Open"));
        var leaf = new GameObject(world, "Bars", door.transform);
        for (int i = 0; i < 5; i++)
            Box(world, leaf.transform, $"Bar{i}", new Vector3(-0.45f + i * 0.225f, 1.5f, 0f), new Vector3(0.06f, 3f, 0.06f), Bars);
        Box(world, leaf.transform, "Rail", new Vector3(0f, 1.1f, 0f), new Vector3(1.0f, 0.08f, 0.08f), Bars);
        Box(world, leaf.transform, "Lock", new Vector3(0.42f, 1.1f, 0f), new Vector3(0.12f, 0.22f, 0.14f), Frame);
        var audio = door.AddComponent<AudioSource>(a => { a.spatialBlend = 1f; a.playOnAwake = false; a.minDistance = 2f; a.maxDistance = 25f; });
        door.AddComponent<DoorLeaf>(d =>
        {
            d.animator = animator;
            d.leaf = leaf.transform;
            d.closedPosition = Vector3.Zero;
            d.openPosition = new Vector3(-0.95f, 0f, 0f);
            d.seconds = 1.1f;
            d.audio = audio;
            d.openClip = SoundBank.Shared.Get(SoundBank.CellDoor);
        });

        var volume = new GameObject(world, name + " Volume", parent);
        volume.transform.position = at + new Vector3(0f, volumeSize.Y / 2f, 0f);
        volume.transform.rotation = door.transform.rotation;
        volume.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = volumeSize; });
        var opener = volume.AddComponent<PlayerCell_DoorOpenner>(c => c.door = door);
        return (door, opener);
    }

    /// <summary>
    /// A plain door a spawning volume throws open: the returned transform is the hinge, set in a frame whose Z axis
    /// points up, so a turn about its local Z swings the leaf round the hinge. It stands a step behind the spawn spot.
    /// </summary>
    public static Transform SpawnDoor(GameWorld world, Transform? parent, string name, Vector3 spawn, float yaw)
    {
        var facing = MathUtil.FromEuler(0f, yaw, 0f);
        var frame = new GameObject(world, name, parent);
        frame.transform.position = spawn - Vector3.Transform(new Vector3(Width / 2f, 0f, 1.2f), facing);
        frame.transform.rotation = Quaternion.Concatenate(MathUtil.FromEuler(-90f, 0f, 0f), facing);
        var hinge = new GameObject(world, "Hinge", frame.transform);
        Box(world, hinge.transform, "Leaf", new Vector3(Width / 2f, 0f, Height / 2f), new Vector3(Width, 0.07f, Height), Steel);
        return hinge.transform;
    }

    static GameObject Root(GameWorld world, Transform? parent, string name, Vector3 at, float yaw, string parameter)
    {
        var root = new GameObject(world, name, parent);
        root.transform.position = at;
        root.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        // The volume reaches a stride either side, so a walker is inside before touching the leaf.
        root.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(Width + 0.6f, Height, 3.2f); b.center = new Vector3(0f, Height / 2f, 0f); });
        root.AddComponent<Animator>(a => a.runtimeAnimatorController = PropControllers.Door(parameter));
        root.AddComponent<AudioSource>(a => { a.spatialBlend = 1f; a.playOnAwake = false; a.minDistance = 2f; a.maxDistance = 25f; });
        root.AddComponent<Door_DetectorHandler>();
        Box(world, root.transform, "FrameLeft", new Vector3(-Width / 2f - 0.08f, Height / 2f, 0f), new Vector3(0.16f, Height, 0.25f), Frame);
        Box(world, root.transform, "FrameRight", new Vector3(Width / 2f + 0.08f, Height / 2f, 0f), new Vector3(0.16f, Height, 0.25f), Frame);
        Box(world, root.transform, "FrameTop", new Vector3(0f, Height + 0.08f, 0f), new Vector3(Width + 0.32f, 0.16f, 0.25f), Frame);
        // Solid above the leaf, up to the top of the widest doorway it is put in (3 m): the follow camera's wall check
        // then stops in front of the door instead of slipping over the lintel, where the frame would fill the view.
        // It starts at the leaf's top, so no one walking through touches it.
        var header = new GameObject(world, "Header", root.transform);
        header.transform.localPosition = new Vector3(0f, Height + HeaderHeight / 2f, 0f);
        header.AddComponent<BoxCollider>(b => b.size = new Vector3(Width + 0.32f, HeaderHeight, 0.25f));
        return root;
    }

    static void Leaf(GameObject root, Transform leaf, Vector3 closed, Vector3 open, Quaternion closedRot, Quaternion openRot, float seconds)
    {
        var clip = SoundBank.Shared.Get(SoundBank.Door);
        root.AddComponent<DoorLeaf>(d =>
        {
            d.animator = root.GetComponent<Animator>();
            d.leaf = leaf;
            d.closedPosition = closed;
            d.openPosition = open;
            d.closedRotation = closedRot;
            d.openRotation = openRot;
            d.seconds = seconds;
            d.audio = root.GetComponent<AudioSource>();
            d.openClip = clip;
        });
    }

    internal static GameObject Box(GameWorld world, Transform parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var go = new GameObject(world, name, parent);
        go.transform.localPosition = local;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = material; });
        return go;
    }
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// The melee weapons the pickups hand out, built from primitives: in the player's hand (a durability holder with
/// the weapon as its first child) and as the display models a pickup shows. Index 0 is "no weapon".
/// </summary>
public static class MeleeWeaponPrefabs
{
    public const int Count = 7;

    /// <summary>Name, damage, reach (m), swing speed; index 0 is bare hands and never handed out.</summary>
    public static readonly (string name, float damage, float reach, float speed)[] Stats =
    {
        ("none", 0f, 0f, 1f),
        ("pipe", 20f, 0.85f, 0.85f),
        ("bat", 24f, 0.95f, 0.75f),
        ("knife", 16f, 0.3f, 1.35f),
        ("wrench", 22f, 0.45f, 0.95f),
        ("chair leg", 15f, 0.6f, 1.05f),
        ("broom", 11f, 1.3f, 0.9f),
    };

    static readonly Material Steel = new("weapon-steel", new Color(0.62f, 0.64f, 0.68f));
    static readonly Material Rust = new("weapon-rust", new Color(0.45f, 0.3f, 0.2f));
    static readonly Material Ash = new("weapon-wood", new Color(0.72f, 0.55f, 0.34f));
    static readonly Material Grip = new("weapon-grip", new Color(0.1f, 0.1f, 0.11f));
    static readonly Material Straw = new("weapon-straw", new Color(0.85f, 0.72f, 0.38f));
    static readonly Material Blade = new("weapon-blade", new Color(0.85f, 0.87f, 0.9f)) { emission = new Color(0.1f, 0.1f, 0.12f) };

    /// <summary>The player's weapon list, built under the hand socket: entry k holds durability, its child 0 is weapon k. All start switched off.</summary>
    public static GameObject[] BuildPlayerWeapons(GameWorld world, Transform socket)
    {
        var entries = new GameObject[Count];
        for (int k = 0; k < Count; k++)
        {
            var entry = new GameObject(world, $"PlayerWeapon {Stats[k].name}", socket);
            entry.AddComponent<WeaponHealth_Handler>();
            var weapon = Model(world, k, entry.transform);
            // The socket's forward runs along the fingers; a held weapon points out of the fist, across them.
            weapon.transform.localRotation = MathUtil.FromEuler(0f, -90f, 0f);
            var (name, damage, reach, speed) = Stats[k];
            var tip = new GameObject(world, "Tip", weapon.transform);
            tip.transform.localPosition = new Vector3(0f, 0f, reach);
            weapon.AddComponent<MeleeWeapon>(w => { w.displayName = name; w.damage = damage; w.reach = reach; w.speed = speed; w.tip = tip.transform; });
            entry.SetActive(false);
            entries[k] = entry;
        }
        return entries;
    }

    /// <summary>Display model k lying on the floor, for a pickup's model list (switched off).</summary>
    public static GameObject BuildDisplayModel(GameWorld world, int k, Transform parent)
    {
        var holder = new GameObject(world, $"Display {Stats[k].name}", parent);
        var model = Model(world, k, holder.transform);
        // Lying flat, centred on the pickup.
        model.transform.localRotation = MathUtil.FromEuler(0f, 35f, 90f);
        model.transform.localPosition = new Vector3(0f, 0.08f, -Stats[k].reach * 0.4f);
        holder.SetActive(false);
        return holder;
    }

    // The weapon's shape along +Z from the grip.
    static GameObject Model(GameWorld world, int k, Transform parent)
    {
        var go = new GameObject(world, Stats[k].name, parent);
        switch (k)
        {
            case 1:
                Part(world, go, Primitives.Cylinder, new(0, 0, 0.35f), new(0.045f, 0.5f, 0.045f), Rust, 90f);
                Part(world, go, Primitives.Cylinder, new(0, 0, 0.82f), new(0.065f, 0.05f, 0.065f), Steel, 90f);
                break;
            case 2:
                Part(world, go, Primitives.Cylinder, new(0, 0, 0.08f), new(0.04f, 0.14f, 0.04f), Grip, 90f);
                Part(world, go, Primitives.Capsule, new(0, 0, 0.6f), new(0.075f, 0.42f, 0.075f), Ash, 90f);
                break;
            case 3:
                Part(world, go, Primitives.Cube, new(0, 0, 0f), new(0.03f, 0.035f, 0.12f), Grip);
                Part(world, go, Primitives.Cube, new(0, 0, 0.17f), new(0.008f, 0.03f, 0.22f), Blade);
                break;
            case 4:
                Part(world, go, Primitives.Cube, new(0, 0, 0.2f), new(0.02f, 0.045f, 0.42f), Steel);
                Part(world, go, Primitives.Cube, new(0, 0.03f, 0.44f), new(0.025f, 0.12f, 0.07f), Steel);
                break;
            case 5:
                Part(world, go, Primitives.Cube, new(0, 0, 0.3f), new(0.05f, 0.05f, 0.6f), Ash);
                Part(world, go, Primitives.Cube, new(0, 0, 0.58f), new(0.065f, 0.065f, 0.05f), Grip);
                break;
            case 6:
                Part(world, go, Primitives.Cylinder, new(0, 0, 0.55f), new(0.03f, 0.65f, 0.03f), Ash, 90f);
                Part(world, go, Primitives.Cube, new(0, 0, 1.25f), new(0.28f, 0.05f, 0.18f), Straw);
                break;
        }
        return go;
    }

    static void Part(GameWorld world, GameObject parent, Mesh mesh, Vector3 at, Vector3 size, Material mat, float pitch = 0f)
    {
        var p = new GameObject(world, "Mesh", parent.transform);
        p.transform.localPosition = at;
        p.transform.localScale = size;
        if (pitch != 0f) p.transform.localRotation = MathUtil.FromEuler(pitch, 0f, 0f);
        p.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; });
    }
}

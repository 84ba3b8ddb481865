using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// The seven weapons' models, built from boxes and cylinders: knife, M1911, shotgun, MP5, AK47, M4 and
/// the sniper rifle. +Z is the muzzle end; the grip sits at the origin.
/// </summary>
public static class FpsWeaponModels
{
    public static readonly string[] Names = ["Knife", "M1911", "Shotgun", "MP5", "AK47", "M4", "Sniper"];

    static readonly Material Steel = new("gun steel", new Color(0.16f, 0.17f, 0.19f), ProceduralTextures.MetalPlate(tint: new Color(0.5f, 0.52f, 0.56f), seed: 21));
    static readonly Material Dark = new("gun black", new Color(0.08f, 0.08f, 0.09f));
    static readonly Material Wood = new("gun wood", Color.white, ProceduralTextures.Wood(light: new Color(0.55f, 0.33f, 0.17f), dark: new Color(0.36f, 0.2f, 0.1f), seed: 23));
    static readonly Material Blade = new("blade", new Color(0.78f, 0.8f, 0.84f));
    static readonly Material Glass = new("scope glass", new Color(0.2f, 0.35f, 0.5f)) { emission = new Color(0.05f, 0.1f, 0.16f) };
    static readonly Material Skin = new("hands", new Color(0.72f, 0.52f, 0.4f));
    static readonly Material Sleeve = new("sleeve", new Color(0.9f, 0.45f, 0.1f));
    static readonly Material SleeveCuff = new("sleeve cuff", new Color(0.72f, 0.34f, 0.07f));
    static readonly Material Flash = new("muzzle flash", new Color(1f, 0.8f, 0.35f)) { unlit = true, emission = new Color(1f, 0.75f, 0.3f) };

    /// <summary>
    /// How high over the grip the iron sights' tops stand, in model units, for the guns aimed down the sights (MP5,
    /// AK47, M4); 0 for the rest. Aimed, the sights' tops meet the crosshair and the solid gun sits well under it, so a
    /// target just below the crosshair stays in view.
    /// </summary>
    public static float SightTop(int slot) => slot switch { 4 => 0.1f, 5 => 0.096f, 6 => 0.135f, _ => 0f };

    /// <summary>The model of slot <paramref name="slot"/> (1 to 7) under <paramref name="parent"/>; <paramref name="withHands"/> adds the player's hands and sleeves.</summary>
    public static GameObject Build(GameWorld world, int slot, Transform parent, bool withHands, out Transform muzzle, out GameObject? flash)
    {
        var root = new GameObject(world, Names[Math.Clamp(slot, 1, 7) - 1] + " model", parent);
        float barrelEnd;
        switch (slot)
        {
            case 1:
                Box(root, Dark, new Vector3(0, 0, 0.02f), new Vector3(0.03f, 0.035f, 0.12f));
                Box(root, Steel, new Vector3(0, 0.005f, 0.085f), new Vector3(0.05f, 0.012f, 0.012f));
                Box(root, Blade, new Vector3(0, 0.008f, 0.18f), new Vector3(0.006f, 0.032f, 0.18f));
                barrelEnd = 0.27f;
                break;
            case 2:
                Box(root, Steel, new Vector3(0, 0.045f, 0.08f), new Vector3(0.032f, 0.035f, 0.2f));
                Box(root, Dark, new Vector3(0, 0.02f, 0.08f), new Vector3(0.028f, 0.02f, 0.18f));
                Box(root, Wood, new Vector3(0, -0.03f, -0.005f), new Vector3(0.03f, 0.1f, 0.05f), new Vector3(-12f, 0, 0));
                // Iron sights: aimed, the front post sits in the rear notch just under the crosshair.
                Box(root, Dark, new Vector3(-0.01f, 0.066f, -0.012f), new Vector3(0.009f, 0.008f, 0.012f));
                Box(root, Dark, new Vector3(0.01f, 0.066f, -0.012f), new Vector3(0.009f, 0.008f, 0.012f));
                Box(root, Dark, new Vector3(0, 0.066f, 0.17f), new Vector3(0.005f, 0.008f, 0.008f));
                barrelEnd = 0.19f;
                break;
            case 3:
                Cyl(root, Dark, new Vector3(0, 0.06f, 0.33f), 0.03f, 0.55f);
                Cyl(root, Wood, new Vector3(0, 0.025f, 0.3f), 0.032f, 0.24f);
                Box(root, Steel, new Vector3(0, 0.045f, 0.03f), new Vector3(0.05f, 0.07f, 0.2f));
                Box(root, Wood, new Vector3(0, 0.0f, -0.2f), new Vector3(0.045f, 0.09f, 0.3f), new Vector3(8f, 0, 0));
                barrelEnd = 0.61f;
                break;
            case 4:
                Box(root, Dark, new Vector3(0, 0.05f, 0.08f), new Vector3(0.05f, 0.06f, 0.3f));
                Cyl(root, Dark, new Vector3(0, 0.06f, 0.28f), 0.016f, 0.12f);
                Box(root, Dark, new Vector3(0, -0.04f, 0.13f), new Vector3(0.03f, 0.14f, 0.04f), new Vector3(10f, 0, 0));
                Box(root, Dark, new Vector3(0, -0.02f, -0.01f), new Vector3(0.035f, 0.09f, 0.04f), new Vector3(-12f, 0, 0));
                Box(root, Steel, new Vector3(0, 0.04f, -0.15f), new Vector3(0.03f, 0.04f, 0.16f));
                IronSights(root, rearZ: -0.05f, rearBase: 0.08f, frontZ: 0.3f, frontBase: 0.076f, SightTop(slot));
                barrelEnd = 0.35f;
                break;
            case 5:
                Box(root, Steel, new Vector3(0, 0.05f, 0.08f), new Vector3(0.05f, 0.065f, 0.3f));
                Cyl(root, Dark, new Vector3(0, 0.065f, 0.38f), 0.014f, 0.34f);
                Box(root, Wood, new Vector3(0, 0.045f, 0.3f), new Vector3(0.05f, 0.05f, 0.18f));
                Box(root, Dark, new Vector3(0, -0.06f, 0.12f), new Vector3(0.03f, 0.16f, 0.05f), new Vector3(22f, 0, 0));
                Box(root, Wood, new Vector3(0, 0.02f, -0.22f), new Vector3(0.04f, 0.08f, 0.3f), new Vector3(6f, 0, 0));
                IronSights(root, rearZ: 0.12f, rearBase: 0.0825f, frontZ: 0.52f, frontBase: 0.079f, SightTop(slot));
                Box(root, Dark, new Vector3(0, -0.02f, -0.01f), new Vector3(0.033f, 0.09f, 0.04f), new Vector3(-12f, 0, 0));
                barrelEnd = 0.56f;
                break;
            case 6:
                Box(root, Dark, new Vector3(0, 0.05f, 0.08f), new Vector3(0.05f, 0.07f, 0.3f));
                Box(root, Dark, new Vector3(0, 0.055f, 0.3f), new Vector3(0.055f, 0.055f, 0.18f));
                Cyl(root, Dark, new Vector3(0, 0.06f, 0.42f), 0.013f, 0.26f);
                Box(root, Dark, new Vector3(0, 0.105f, 0.08f), new Vector3(0.018f, 0.03f, 0.22f));
                IronSights(root, rearZ: -0.02f, rearBase: 0.12f, frontZ: 0.45f, frontBase: 0.073f, SightTop(slot));
                Box(root, Steel, new Vector3(0, -0.05f, 0.12f), new Vector3(0.028f, 0.13f, 0.05f), new Vector3(12f, 0, 0));
                Box(root, Dark, new Vector3(0, 0.03f, -0.22f), new Vector3(0.04f, 0.08f, 0.26f));
                Box(root, Dark, new Vector3(0, -0.02f, -0.01f), new Vector3(0.033f, 0.09f, 0.04f), new Vector3(-12f, 0, 0));
                barrelEnd = 0.55f;
                break;
            default:
                Box(root, Dark, new Vector3(0, 0.05f, 0.1f), new Vector3(0.05f, 0.065f, 0.36f));
                Cyl(root, Dark, new Vector3(0, 0.06f, 0.55f), 0.015f, 0.55f);
                Cyl(root, Dark, new Vector3(0, 0.13f, 0.1f), 0.026f, 0.32f);
                Cyl(root, Glass, new Vector3(0, 0.13f, 0.262f), 0.022f, 0.006f);
                Box(root, Steel, new Vector3(0, -0.04f, 0.1f), new Vector3(0.03f, 0.09f, 0.05f));
                Box(root, Wood, new Vector3(0, 0.025f, -0.25f), new Vector3(0.045f, 0.1f, 0.34f), new Vector3(5f, 0, 0));
                Box(root, Dark, new Vector3(0, -0.02f, -0.01f), new Vector3(0.033f, 0.09f, 0.04f), new Vector3(-12f, 0, 0));
                barrelEnd = 0.83f;
                break;
        }
        var m = new GameObject(world, "Muzzle", root.transform);
        m.transform.localPosition = new Vector3(0, slot == 1 ? 0f : slot == 2 ? 0.045f : 0.062f, barrelEnd);
        muzzle = m.transform;
        flash = null;
        if (slot != 1)
        {
            flash = new GameObject(world, "Muzzle flash", m.transform);
            flash.transform.localPosition = new Vector3(0, 0, slot == 3 ? 0.08f : 0.05f);
            float s = slot == 3 ? 0.16f : slot == 2 ? 0.08f : 0.11f;
            var petal1 = new GameObject(world, "Flash 1", flash.transform);
            petal1.transform.localScale = new Vector3(s, s * 0.35f, s * 1.4f);
            petal1.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.SphereLow; r.material = Flash; r.castShadows = false; });
            var petal2 = new GameObject(world, "Flash 2", flash.transform);
            petal2.transform.localScale = new Vector3(s * 0.35f, s, s * 1.4f);
            petal2.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.SphereLow; r.material = Flash; r.castShadows = false; });
            flash.SetActive(false);
        }
        if (withHands)
        {
            // Right hand on the grip, left hand under the fore-end (or on the right for the pistol and knife): a fist
            // round the grip, the thumb over it, and a rolled sleeve with its cuff, so the arms read as arms up close.
            Hand(world, root, new Vector3(0.005f, -0.035f, -0.01f), thumbSide: -1f);
            Arm(world, root, new Vector3(0.03f, -0.1f, -0.14f), new Vector3(-25f, -10f, 0));
            float fore = slot is 1 or 2 ? 0.0f : slot == 3 ? 0.3f : 0.24f;
            float side = slot is 1 or 2 ? -0.03f : -0.01f;
            Hand(world, root, new Vector3(side, -0.01f, fore), thumbSide: 1f);
            Arm(world, root, new Vector3(side - 0.07f, -0.08f, fore - 0.13f), new Vector3(-25f, 30f, 0));
        }
        return root;
    }

    /// <summary>A rear notch (two ears with a gap) and a thin front post, both rising to <paramref name="top"/>.</summary>
    static void IronSights(GameObject root, float rearZ, float rearBase, float frontZ, float frontBase, float top)
    {
        float rh = top - rearBase, fh = top - frontBase;
        Box(root, Dark, new Vector3(-0.011f, rearBase + rh * 0.5f, rearZ), new Vector3(0.01f, rh, 0.014f));
        Box(root, Dark, new Vector3(0.011f, rearBase + rh * 0.5f, rearZ), new Vector3(0.01f, rh, 0.014f));
        Box(root, Dark, new Vector3(0, frontBase + fh * 0.5f, frontZ), new Vector3(0.0035f, fh, 0.008f));
    }

    static void Hand(GameWorld world, GameObject parent, Vector3 pos, float thumbSide)
    {
        var hand = new GameObject(world, "Hand", parent.transform);
        hand.transform.localPosition = pos;
        Part(hand, Primitives.Sphere, Skin, Vector3.Zero, new Vector3(0.055f, 0.07f, 0.09f));
        // Fingers curled round the grip: a row of knuckles across the front of the fist.
        Part(hand, Primitives.CapsuleLow, Skin, new Vector3(0, -0.012f, 0.03f), new Vector3(0.026f, 0.03f, 0.026f), new Vector3(0, 0, 90f));
        Part(hand, Primitives.CapsuleLow, Skin, new Vector3(thumbSide * 0.022f, 0.022f, 0.012f), new Vector3(0.018f, 0.024f, 0.018f), new Vector3(70f, 0, 0));
    }

    /// <summary>A forearm in its sleeve, running back from the wrist at <paramref name="pos"/> along the given turn.</summary>
    static void Arm(GameWorld world, GameObject parent, Vector3 pos, Vector3 euler)
    {
        var arm = new GameObject(world, "Arm", parent.transform);
        arm.transform.localPosition = pos;
        arm.transform.localEulerAngles = euler;
        Part(arm, Primitives.Capsule, Sleeve, new Vector3(0, 0, -0.02f), new Vector3(0.08f, 0.13f, 0.08f), new Vector3(90f, 0, 0));
        Part(arm, Primitives.Cylinder, SleeveCuff, new Vector3(0, 0, 0.085f), new Vector3(0.086f, 0.014f, 0.086f), new Vector3(90f, 0, 0));
        Part(arm, Primitives.Cylinder, Skin, new Vector3(0, 0, 0.115f), new Vector3(0.05f, 0.03f, 0.05f), new Vector3(90f, 0, 0));
    }

    static void Part(GameObject parent, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(parent.World, "Part", parent.transform);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        if (euler.HasValue) go.transform.localEulerAngles = euler.Value;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; r.castShadows = false; });
    }

    static void Box(GameObject parent, Material mat, Vector3 pos, Vector3 size, Vector3? euler = null) =>
        Part(parent, Primitives.Cube, mat, pos, size, euler);

    /// <summary>A cylinder along Z of the given radius and length.</summary>
    static void Cyl(GameObject parent, Material mat, Vector3 pos, float radius, float length) =>
        Part(parent, Primitives.CylinderLow, mat, pos, new Vector3(radius * 2f, length * 0.5f, radius * 2f), new Vector3(90f, 0, 0));
}

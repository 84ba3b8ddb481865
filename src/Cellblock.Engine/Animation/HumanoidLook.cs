using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
namespace Cellblock.Engine.Animation;

/// <summary>Colours (and an optional head material) that make one humanoid rig look unlike another; materials are shared by every rig with the same look.</summary>
public sealed class HumanoidLook
{
    public string name = "look";
    public Color skin = new(0.87f, 0.68f, 0.55f);
    public Color shirt = new(0.85f, 0.85f, 0.85f);
    public Color trousers = new(0.2f, 0.22f, 0.3f);
    public Color shoes = new(0.12f, 0.1f, 0.09f);
    public Color hair = new(0.2f, 0.13f, 0.08f);
    public Color eyes = new(0.08f, 0.08f, 0.1f);
    public bool hasHair = true;
    /// <summary>Sleeves down to the wrists; otherwise the forearms show skin.</summary>
    public bool longSleeves;
    /// <summary>Replaces the skin on the head (a mask, a helmet, a textured face).</summary>
    public Material? headMaterial;

    readonly Material?[] _materials = new Material?[6];

    public static HumanoidLook Inmate() => new() { name = "inmate", shirt = new(0.95f, 0.45f, 0.08f), trousers = new(0.9f, 0.42f, 0.07f), shoes = new(0.85f, 0.85f, 0.85f) };
    public static HumanoidLook Guard() => new() { name = "guard", shirt = new(0.25f, 0.35f, 0.55f), trousers = new(0.1f, 0.12f, 0.18f), longSleeves = true, hair = new(0.08f, 0.07f, 0.06f) };
    public static HumanoidLook Player() => new() { name = "player", skin = new(0.72f, 0.52f, 0.4f), shirt = new(0.9f, 0.9f, 0.88f), trousers = new(0.28f, 0.35f, 0.5f), hair = new(0.1f, 0.08f, 0.05f) };
    public static HumanoidLook Gang() => new() { name = "gang", skin = new(0.45f, 0.3f, 0.22f), shirt = new(0.55f, 0.08f, 0.1f), trousers = new(0.15f, 0.15f, 0.15f), hasHair = false };

    internal Material Skin => Get(0, "skin", skin);
    internal Material Shirt => Get(1, "shirt", shirt);
    internal Material Trousers => Get(2, "trousers", trousers);
    internal Material Shoes => Get(3, "shoes", shoes);
    internal Material Hair => Get(4, "hair", hair);
    internal Material Eyes => Get(5, "eyes", eyes);
    internal Material Head => headMaterial ?? Skin;

    // Rebuilt when a colour was changed after first use, so edits to a look apply to rigs built later.
    Material Get(int slot, string part, Color c)
    {
        var m = _materials[slot];
        if (m == null || m.color != c) _materials[slot] = m = new Material($"{name}-{part}", c);
        return m;
    }
}

using System.Collections.Concurrent;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
namespace Cellblock.Engine.Animation;

/// <summary>
/// Colours, build and marks that make one humanoid rig look unlike another. Materials are shared by colour between
/// every rig in the run, so a crowd in a few colours draws as a few instanced batches.
/// </summary>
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
    /// <summary>A full beard in the hair colour.</summary>
    public bool beard;
    /// <summary>Sleeves down to the wrists; otherwise the forearms show skin.</summary>
    public bool longSleeves;
    /// <summary>Width of the body against an average one (0.85 slim, 1.3 heavy): chest, hips, arms and legs.</summary>
    public float build = 1f;
    /// <summary>Replaces the skin on the head (a mask, a helmet, a textured face).</summary>
    public Material? headMaterial;

    static readonly ConcurrentDictionary<(int part, Color color), Material> Shared = new();
    static readonly Lazy<Texture> ShirtCloth = new(() => Cloth("shirt cloth", seams: true));
    static readonly Lazy<Texture> TrouserCloth = new(() => Cloth("trouser cloth", seams: false));

    public static HumanoidLook Inmate() => new() { name = "inmate", shirt = new(0.95f, 0.45f, 0.08f), trousers = new(0.9f, 0.42f, 0.07f), shoes = new(0.85f, 0.85f, 0.85f) };
    public static HumanoidLook Guard() => new() { name = "guard", shirt = new(0.14f, 0.2f, 0.42f), trousers = new(0.08f, 0.1f, 0.16f), longSleeves = true, hair = new(0.08f, 0.07f, 0.06f), build = 1.08f };
    public static HumanoidLook Player() => new() { name = "player", skin = new(0.72f, 0.52f, 0.4f), shirt = new(0.9f, 0.9f, 0.88f), trousers = new(0.28f, 0.35f, 0.5f), hair = new(0.1f, 0.08f, 0.05f) };
    public static HumanoidLook Gang() => new() { name = "gang", skin = new(0.45f, 0.3f, 0.22f), shirt = new(0.55f, 0.08f, 0.1f), trousers = new(0.15f, 0.15f, 0.15f), hasHair = false };

    public Material SkinMaterial => Get(0, skin);
    public Material ShirtMaterial => Get(1, shirt);
    public Material TrousersMaterial => Get(2, trousers);
    internal Material Shoes => Get(3, shoes);
    internal Material Hair => Get(4, hair);
    internal Material Eyes => Get(5, eyes);
    // Lips a shade darker than the skin, so a face reads at a few metres.
    internal Material Mouth => Get(6, new Color(skin.r * 0.62f, skin.g * 0.42f, skin.b * 0.4f));
    internal Material EyeWhites => Get(7, new Color(0.93f, 0.92f, 0.88f));
    /// <summary>What the head is drawn with: <see cref="headMaterial"/>, else the skin.</summary>
    public Material HeadMaterial => headMaterial ?? SkinMaterial;
    internal Material Shirt => ShirtMaterial;
    internal Material Trousers => TrousersMaterial;
    internal Material Skin => SkinMaterial;
    internal Material Head => HeadMaterial;

    static Material Get(int part, Color c) => Shared.GetOrAdd((part, c), k =>
    {
        var m = new Material($"body-{k.part}-{c.r:0.00},{c.g:0.00},{c.b:0.00}", c);
        // Clothes carry seams and folds in their texture; it is grey around 1 so the colour stays what was asked.
        if (k.part == 1) m.texture = ShirtCloth.Value;
        if (k.part == 2) m.texture = TrouserCloth.Value;
        return m;
    });

    // Woven noise with soft horizontal folds; shirts add a seam down the middle and a hem line.
    static Texture Cloth(string name, bool seams)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float weave = ((x + y) & 1) == 0 ? 1f : 0.96f;
                float fold = 0.96f + 0.04f * MathF.Sin(y / (float)size * MathF.Tau * 2f + MathF.Sin(x * 0.2f) * 0.8f);
                float v = weave * fold;
                if (seams && (Math.Abs(x - size / 2) < 1 || y > size - 5)) v *= 0.72f;
                if (!seams && (x < 1 || x == size / 2)) v *= 0.8f;
                byte b = (byte)Math.Clamp(v * 255f, 0f, 255f);
                int i = (y * size + x) * 4;
                px[i] = b; px[i + 1] = b; px[i + 2] = b; px[i + 3] = 255;
            }
        return new Texture(name, size, size, px);
    }
}

using Cellblock.Engine.Core;

namespace Cellblock.Content.Prefabs;

/// <summary>How a side of the melee levels looks on screen: its name, colours and marks. The tags stay internal.</summary>
public sealed record MeleeGang(string displayName, string memberTag, string bossTag, Color shirt, Color bandana, Color tattoo)
{
    public static readonly MeleeGang JadeCobras = new("Jade Cobras", "Enemy_Asian", "Boss_Asians",
        new Color(0.16f, 0.5f, 0.42f), new Color(0.2f, 0.85f, 0.55f), new Color(0.1f, 0.45f, 0.3f));
    public static readonly MeleeGang NightRavens = new("Night Ravens", "Enemy_Blacks", "Boss_Blacks",
        new Color(0.36f, 0.22f, 0.55f), new Color(0.55f, 0.35f, 0.9f), new Color(0.22f, 0.12f, 0.4f));
    public static readonly MeleeGang RustDogs = new("Rust Dogs", "Enemy_Nazi", "Boss_Nazi",
        new Color(0.58f, 0.33f, 0.16f), new Color(0.9f, 0.7f, 0.2f), new Color(0.4f, 0.22f, 0.1f));
    /// <summary>The guards: no bandana or tattoo, a cap and the blue uniform.</summary>
    public static readonly MeleeGang Guards = new("Guard", "Boss_Guards", "Boss_Guards",
        new Color(0.25f, 0.35f, 0.55f), new Color(0.1f, 0.12f, 0.2f), Color.clear);

    public static readonly MeleeGang[] All = { JadeCobras, NightRavens, RustDogs, Guards };

    /// <summary>The side a scene tag belongs to, for what the HUD shows.</summary>
    public static MeleeGang? ForTag(string tag)
    {
        foreach (var g in All) if (g.memberTag == tag || g.bossTag == tag) return g;
        return null;
    }
}

using Cellblock.Engine.Core;

namespace Cellblock.Content.Prefabs;

/// <summary>How a side of the melee levels looks on screen: its name, colours and marks. The tags stay internal.</summary>
public sealed record MeleeGang(string displayName, string memberTag, string bossTag, Color shirt, Color bandana, Color tattoo)
{
    // Shirts from the people palette (told apart also by a red-green colour-blind player); bandanas and tattoos in the gang's accent.
    public static readonly MeleeGang JadeCobras = new("Jade Cobras", "Enemy_Asian", "Boss_Asians",
        PeoplePalette.JadeCobrasShirt, new Color(0.1f, 0.62f, 0.45f), new Color(0.05f, 0.4f, 0.3f));
    public static readonly MeleeGang NightRavens = new("Night Ravens", "Enemy_Blacks", "Boss_Blacks",
        PeoplePalette.NightRavensShirt, new Color(0.55f, 0.35f, 0.9f), new Color(0.3f, 0.2f, 0.5f));
    public static readonly MeleeGang RustDogs = new("Rust Dogs", "Enemy_Nazi", "Boss_Nazi",
        PeoplePalette.RustDogsShirt, new Color(0.95f, 0.6f, 0.2f), new Color(0.35f, 0.1f, 0.05f));
    /// <summary>The guards: no bandana or tattoo, a cap and the blue uniform.</summary>
    public static readonly MeleeGang Guards = new("Guard", "Boss_Guards", "Boss_Guards",
        PeoplePalette.GuardsShirt, new Color(0.08f, 0.1f, 0.18f), Color.clear);
    /// <summary>The guards' boss: a brighter uniform, a peaked cap with a gold band.</summary>
    public static readonly MeleeGang GuardsBoss = new("Guards' boss", "Guards_Boss", "Guards_Boss",
        PeoplePalette.GuardsBossShirt, new Color(0.85f, 0.68f, 0.2f), Color.clear);
    /// <summary>The warden: a grey suit and a red tie.</summary>
    public static readonly MeleeGang Warden = new("Warden", "Warden", "Warden",
        PeoplePalette.WardenSuit, new Color(0.6f, 0.08f, 0.1f), Color.clear);

    public static readonly MeleeGang[] All = { JadeCobras, NightRavens, RustDogs, Guards, GuardsBoss, Warden };

    /// <summary>On the guards' side (guards, their boss, the warden).</summary>
    public bool IsGuardsSide => this == Guards || this == GuardsBoss || this == Warden;

    /// <summary>The side a scene tag belongs to, for what the HUD shows; tags naming the warden or the guards' boss count as theirs.</summary>
    public static MeleeGang? ForTag(string tag)
    {
        foreach (var g in All) if (g.memberTag == tag || g.bossTag == tag) return g;
        if (tag.Contains("Warden", StringComparison.Ordinal)) return Warden;
        if (tag.Contains("Guards_Boss", StringComparison.Ordinal)) return GuardsBoss;
        return null;
    }
}

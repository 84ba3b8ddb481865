using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// The colours that tell the prison's groups apart at a distance, chosen so every pair from opposite sides stays
/// at least <see cref="MinimumDeltaE"/> apart in CIELAB also for a deuteranope (the commonest red-green blindness):
/// the gangs differ in lightness (white, black, deep rust) as much as in hue, the guards' side is dark and blue, and the
/// companion wears bright cyan. The shapes help as well: guards wear caps and long sleeves, gangs bandanas and
/// tattoo bands, the warden a suit and tie, the guards' boss a peaked cap with a gold band.
/// </summary>
public static class PeoplePalette
{
    /// <summary>One group as seen at 20 m: mostly its shirt. Side 0 is the inmates', 1 the guards'.</summary>
    public sealed record Group(string Name, Color Shirt, int Side);

    public const float MinimumDeltaE = 20f;

    public static readonly Color InmateOrange = new(0.95f, 0.45f, 0.08f);
    public static readonly Color JadeCobrasShirt = new(0.92f, 0.93f, 0.9f);
    public static readonly Color NightRavensShirt = new(0.1f, 0.1f, 0.11f);
    public static readonly Color RustDogsShirt = new(0.6f, 0.12f, 0.1f);
    public static readonly Color GuardsShirt = new(0.14f, 0.2f, 0.42f);
    public static readonly Color GuardsBossShirt = new(0.05f, 0.3f, 0.65f);
    public static readonly Color WardenSuit = new(0.42f, 0.42f, 0.44f);
    public static readonly Color CompanionShirt = new(0.35f, 0.85f, 0.95f);

    public static readonly Group[] Groups =
    [
        new("Inmates", InmateOrange, 0),
        new("Jade Cobras", JadeCobrasShirt, 0),
        new("Night Ravens", NightRavensShirt, 0),
        new("Rust Dogs", RustDogsShirt, 0),
        new("Companion", CompanionShirt, 0),
        new("Guards", GuardsShirt, 1),
        new("Guards' boss", GuardsBossShirt, 1),
        new("Warden", WardenSuit, 1),
    ];

    /// <summary>The warden: grey suit, white shirt collar and a dark tie, grey hair.</summary>
    public static HumanoidLook Warden() => new()
    {
        name = "warden", skin = new(0.86f, 0.68f, 0.56f), shirt = WardenSuit, trousers = new(0.3f, 0.3f, 0.32f), shoes = new(0.06f, 0.05f, 0.05f),
        hair = new(0.72f, 0.72f, 0.7f), longSleeves = true, build = 1.15f,
    };

    /// <summary>The guards' boss: a brighter blue, broad, with a moustache-heavy beard.</summary>
    public static HumanoidLook GuardsBoss() => new()
    {
        name = "guards-boss", skin = new(0.62f, 0.44f, 0.32f), shirt = GuardsBossShirt, trousers = new(0.06f, 0.08f, 0.14f), shoes = new(0.05f, 0.05f, 0.05f),
        hair = new(0.1f, 0.08f, 0.07f), longSleeves = true, build = 1.25f, beard = true,
    };

    /// <summary>A companion on the shooting levels: a cyan vest over the orange, so a friend never reads as a target.</summary>
    public static HumanoidLook Companion(Color skin) => new()
    {
        name = "companion", skin = skin, shirt = CompanionShirt, trousers = InmateOrange, shoes = new(0.85f, 0.85f, 0.85f), build = 1.05f,
    };
}

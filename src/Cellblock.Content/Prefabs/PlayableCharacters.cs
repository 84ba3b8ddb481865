using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// The five playable inmates (character index 0 to 4, the store's "characterPrefs"): each with a head material of
/// their own (the level controller's <c>HeadMaterial</c>), a build, a height and an outfit. The menu's character
/// screen and the levels both dress the player from here, so what was chosen is what plays.
/// </summary>
public static class PlayableCharacters
{
    public sealed record Character(string Name, float Height, HumanoidLook Look);

    public const int Count = 5;

    public static readonly IReadOnlyList<Character> All =
    [
        // Rookie: issue orange from head to toe, white sneakers, short brown hair.
        new("Rookie", 1.8f, Make("rookie", skin: new(0.86f, 0.66f, 0.52f), hair: new(0.32f, 0.2f, 0.1f), shirt: PeoplePalette.InmateOrange,
            trousers: new(0.92f, 0.43f, 0.07f), shoes: new(0.9f, 0.9f, 0.88f), build: 1f)),
        // Brawler: broad, shaved head, grey vest with bare arms, black boots.
        new("Brawler", 1.86f, Make("brawler", skin: new(0.42f, 0.28f, 0.2f), hair: new(0.08f, 0.06f, 0.05f), shirt: new(0.55f, 0.56f, 0.58f),
            trousers: new(0.88f, 0.42f, 0.08f), shoes: new(0.08f, 0.08f, 0.08f), build: 1.25f, hasHair: false)),
        // Fixer: slim, slicked black hair, long-sleeved prison blues.
        new("Fixer", 1.74f, Make("fixer", skin: new(0.93f, 0.78f, 0.66f), hair: new(0.06f, 0.05f, 0.05f), shirt: new(0.3f, 0.45f, 0.68f),
            trousers: new(0.18f, 0.25f, 0.4f), shoes: new(0.35f, 0.22f, 0.12f), build: 0.86f, longSleeves: true)),
        // Enforcer: heavy, bearded, black tee over the orange.
        new("Enforcer", 1.9f, Make("enforcer", skin: new(0.6f, 0.42f, 0.3f), hair: new(0.14f, 0.09f, 0.06f), shirt: new(0.12f, 0.12f, 0.13f),
            trousers: new(0.85f, 0.4f, 0.1f), shoes: new(0.1f, 0.1f, 0.1f), build: 1.35f, beard: true)),
        // Kingpin: grey hair and beard, a white long-sleeved shirt and dark trousers, brown shoes.
        new("Kingpin", 1.82f, Make("kingpin", skin: new(0.76f, 0.56f, 0.42f), hair: new(0.7f, 0.7f, 0.68f), shirt: new(0.94f, 0.93f, 0.88f),
            trousers: new(0.14f, 0.13f, 0.16f), shoes: new(0.4f, 0.24f, 0.12f), build: 1.08f, beard: true, longSleeves: true)),
    ];

    /// <summary>Character <paramref name="index"/>, or the first when the index is out of range (a stale or edited store).</summary>
    public static Character Get(int index) => All[index is >= 0 and < Count ? index : 0];

    /// <summary>The head materials in character order, for the level controller's <c>HeadMaterial</c>.</summary>
    public static Material[] HeadMaterials() => All.Select(c => c.Look.HeadMaterial).ToArray();

    static HumanoidLook Make(string name, Color skin, Color hair, Color shirt, Color trousers, Color shoes, float build,
        bool hasHair = true, bool beard = false, bool longSleeves = false)
    {
        var look = new HumanoidLook
        {
            name = name, skin = skin, hair = hair, shirt = shirt, trousers = trousers, shoes = shoes,
            build = build, hasHair = hasHair, beard = beard, longSleeves = longSleeves,
        };
        // Each character's own head material, so the controller's head swap shows the chosen face.
        look.headMaterial = new Material($"{name}-head", skin);
        return look;
    }
}

using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Frontend;

/// <summary>The five playable inmates of the character screen: look, stats (0 to 1) and price in coins.</summary>
internal static class MenuCharacters
{
    public sealed record Character(string Name, HumanoidLook Look, float Stamina, float Health, float Energy, float Power, int Price);

    public static readonly IReadOnlyList<Character> All =
    [
        new("Rookie", HumanoidLook.Inmate(), 0.45f, 0.5f, 0.4f, 0.35f, 0),
        new("Brawler", Look("brawler", new(0.55f, 0.38f, 0.28f), new(0.85f, 0.3f, 0.1f), new(0.2f, 0.2f, 0.22f)), 0.6f, 0.7f, 0.5f, 0.75f, 1500),
        new("Fixer", Look("fixer", new(0.9f, 0.74f, 0.62f), new(0.2f, 0.45f, 0.75f), new(0.15f, 0.17f, 0.25f)), 0.7f, 0.55f, 0.8f, 0.55f, 2600),
        new("Enforcer", Look("enforcer", new(0.4f, 0.27f, 0.2f), new(0.3f, 0.3f, 0.32f), new(0.1f, 0.1f, 0.12f)), 0.75f, 0.85f, 0.65f, 0.85f, 4200),
        new("Kingpin", Look("kingpin", new(0.78f, 0.6f, 0.48f), new(0.85f, 0.7f, 0.2f), new(0.12f, 0.1f, 0.08f)), 0.9f, 0.9f, 0.9f, 0.95f, 6500),
    ];

    static HumanoidLook Look(string name, Color skin, Color shirt, Color trousers) =>
        new() { name = name, skin = skin, shirt = shirt, trousers = trousers, shoes = new(0.1f, 0.1f, 0.1f) };

    /// <summary>Two idle poses picked by the integer <paramref name="parameter"/> (1 or 2), from a neutral start.</summary>
    public static AnimatorController PoseController(string parameter, string second) =>
        new AnimatorControllerBuilder("menu-" + parameter)
            .Int(parameter)
            .State("Start", "Idle").State("Pose1", "Idle").State("Pose2", second)
            .Transition("Start", "Pose1", AnimatorCondition.IntEquals(parameter, 1))
            .Transition("Start", "Pose2", AnimatorCondition.IntEquals(parameter, 2))
            .Build();
}

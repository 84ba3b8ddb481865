using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Frontend;

/// <summary>The five playable inmates of the character screen: look, stats (0 to 1) and price in coins.</summary>
internal static class MenuCharacters
{
    public sealed record Character(string Name, HumanoidLook Look, float Stamina, float Health, float Energy, float Power, int Price);

    public static readonly IReadOnlyList<Character> All =
    [
        // Looks come from the playable characters, so the screen shows who plays.
        new("Rookie", Prefabs.PlayableCharacters.All[0].Look, 0.45f, 0.5f, 0.4f, 0.35f, 0),
        new("Brawler", Prefabs.PlayableCharacters.All[1].Look, 0.6f, 0.7f, 0.5f, 0.75f, 1500),
        new("Fixer", Prefabs.PlayableCharacters.All[2].Look, 0.7f, 0.55f, 0.8f, 0.55f, 2600),
        new("Enforcer", Prefabs.PlayableCharacters.All[3].Look, 0.75f, 0.85f, 0.65f, 0.85f, 4200),
        new("Kingpin", Prefabs.PlayableCharacters.All[4].Look, 0.9f, 0.9f, 0.9f, 0.95f, 6500),
    ];

    /// <summary>Two idle poses picked by the integer <paramref name="parameter"/> (1 or 2), from a neutral start.</summary>
    public static AnimatorController PoseController(string parameter, string second) =>
        new AnimatorControllerBuilder("menu-" + parameter)
            .Int(parameter)
            .State("Start", "Idle").State("Pose1", "Idle").State("Pose2", second)
            .Transition("Start", "Pose1", AnimatorCondition.IntEquals(parameter, 1))
            .Transition("Start", "Pose2", AnimatorCondition.IntEquals(parameter, 2))
            .Build();
}

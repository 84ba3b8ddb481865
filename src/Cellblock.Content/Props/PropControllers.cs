using Cellblock.Engine.Animation;

namespace Cellblock.Content.Props;

/// <summary>The state machines of the props: a door opens while its bool holds and closes when it clears.</summary>
public static class PropControllers
{
    public static AnimatorController Door(string parameter) =>
        new AnimatorControllerBuilder("door " + parameter)
            .Bool(parameter)
            .State("Closed", pose: "None")
            .State("Open", pose: "None")
            .Transition("Closed", "Open", 0.05f, null, AnimatorCondition.IsTrue(parameter))
            .Transition("Open", "Closed", 0.05f, null, AnimatorCondition.IsFalse(parameter))
            .Build();
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Scenes;

/// <summary>Moves a placeholder scene on: after a delay, on Enter, or on the Back key.</summary>
internal sealed class SceneAdvance : Behaviour
{
    public string next = "";
    public float after;
    public bool onEnter;
    public bool onBack;

    protected override void Update()
    {
        var input = World.Input;
        bool go = after > 0 && World.Time.TimeSinceLevelLoad >= after
            || onEnter && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.FaceDown))
            || onBack && (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.FaceRight));
        if (go && !World.Scenes.HasPendingLoad) World.Scenes.LoadScene(next);
    }
}

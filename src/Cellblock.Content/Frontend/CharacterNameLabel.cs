using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Frontend;

/// <summary>Keeps the character screen's name label on the character on show.</summary>
internal sealed class CharacterNameLabel : Behaviour
{
    public Text? label;
    public RobotSelectionHandler? handler;
    public string[] names = [];

    protected override void LateUpdate()
    {
        if (label == null || handler == null) return;
        int i = handler.currentRobot;
        label.text = i >= 0 && i < names.Length ? names[i] : "";
    }
}

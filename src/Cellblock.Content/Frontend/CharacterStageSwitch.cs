using Cellblock.Engine.Core;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Frontend;

/// <summary>
/// Puts the character stage away when the character screen closes: the stage cameras out-rank the menu camera,
/// so one left on would keep showing the stage behind the other screens.
/// </summary>
internal sealed class CharacterStageSwitch : Behaviour
{
    public RobotSelectionHandler? handler;

    protected override void OnDisable()
    {
        if (handler == null) return;
        foreach (var cam in handler.Cameras) cam?.SetActive(false);
        foreach (var model in handler.robotSprites) model?.SetActive(false);
    }
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.core;

namespace Cellblock.Content.Hud;

/// <summary>Desktop shortcut of the HUD: O opens and closes the objective list.</summary>
public sealed class HudShortcuts : Behaviour
{
    protected override void Update()
    {
        var g = Gameplay_Script_Handler.gsh;
        if (g == null || World.Time.TimeScale < 0.5f) return;
        if (World.Input.GetKeyDown(Key.O) && g.objectiveList_Object != null) g.listObjective_Shower(!g.objectiveList_Object.activeSelf);
    }
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.core;

namespace Cellblock.Content.Hud;

/// <summary>Desktop shortcuts of the HUD: Tab and Shift+Tab move through the open dialog's widgets, O opens and closes the objective list.</summary>
public sealed class HudShortcuts : Behaviour
{
    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Tab)) DialogFocus.Top?.Cycle(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        var g = Gameplay_Script_Handler.gsh;
        if (g == null || World.Time.TimeScale < 0.5f) return;
        if (input.GetKeyDown(Key.O) && g.objectiveList_Object != null) g.listObjective_Shower(!g.objectiveList_Object.activeSelf);
    }
}

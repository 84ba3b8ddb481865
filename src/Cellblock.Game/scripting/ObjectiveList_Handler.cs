using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>Picks the current level's objective line at start and hands it to the level controller.</summary>
public class ObjectiveList_Handler : Behaviour
{
    public Gameplay_Script_Handler? _gsh;
    public string[] objectives = new string[4];

    /// <summary>Mode 0's story line of a level number, empty for numbers without one.</summary>
    public static string ObjectiveFor(int level) => LevelRules.For(0, level).StoryObjective;

    /// <summary>
    /// The line the list shows: mode 0's story by level number; on the other modes the level file's own objective
    /// (mode 0's story would send a shooting level "to Gym to meet union Leader").
    /// </summary>
    public static string ObjectiveFor(Gameplay_Script_Handler gsh)
    {
        int mode = MyGameConstants.currentmode, i = gsh.selectedLevel_Prefs - 1;
        if (mode == 0) return ObjectiveFor(gsh.selectedLevel_Prefs);
        var texts = mode == 1 ? gsh.shootModeObjectiveText : mode == 2 ? gsh.objectiveTextMode3 : [];
        return i >= 0 && i < texts.Length ? texts[i] : "";
    }

    protected override void Start()
    {
        _gsh = Gameplay_Script_Handler.gsh;
        objectives = ["", "", "", ""];
        if (_gsh == null) return;
        objectives[0] = ObjectiveFor(_gsh);
        _gsh.ShowSecondaryObjective(objectives[0]);
    }

    // Progress notifications: the callers report milestones, this game shows nothing for them.
    public void updateEvent(int temp) { }

    public void updateEvent() { }
}

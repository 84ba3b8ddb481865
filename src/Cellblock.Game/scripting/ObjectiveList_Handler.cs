using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>Picks the current level's objective line at start and hands it to the level controller.</summary>
public class ObjectiveList_Handler : Behaviour
{
    public Gameplay_Script_Handler? _gsh;
    public string[] objectives = new string[4];

    static readonly string[] LevelObjectives =
    {
        "Go to Gym to meet union Leader",
        "Deal with some other gang member",
        "That gang is here for revenge",
        "Run to the back side of prison and meet Jailor",
        "Collect weapon to tackle with guards",
        "Find Computer room to turn off the laser fence",
        "Get to warden room & Steal access card",
        "Use access card to take an inmate out of cell",
        "Protect your partner while he is making a bomb",
        "Run and Plant bomb on targeted position",
    };

    /// <summary>The objective line of a level number, empty for numbers without one.</summary>
    public static string ObjectiveFor(int level) => level >= 1 && level <= LevelObjectives.Length ? LevelObjectives[level - 1] : "";

    protected override void Start()
    {
        _gsh = Gameplay_Script_Handler.gsh;
        objectives = ["", "", "", ""];
        if (_gsh == null) return;
        objectives[0] = ObjectiveFor(_gsh.selectedLevel_Prefs);
        _gsh.ShowSecondaryObjective(objectives[0]);
    }

    // Progress notifications: the callers report milestones, this game shows nothing for them.
    public void updateEvent(int temp) { }

    public void updateEvent() { }
}

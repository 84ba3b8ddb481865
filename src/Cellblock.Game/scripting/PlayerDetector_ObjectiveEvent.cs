using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>Reports the level's objective milestones (<see cref="LevelRule.DetectorMilestones"/>) when the third-person player walks in.</summary>
public class PlayerDetector_ObjectiveEvent : ThirdPersonPlayerTrigger
{
    protected override void OnPlayerEnter(Gameplay_Script_Handler gsh)
    {
        if (gsh.GetComponent<ObjectiveList_Handler>() is not { } list) return;
        foreach (int milestone in gsh.Rules.DetectorMilestones) list.updateEvent(milestone);
    }
}

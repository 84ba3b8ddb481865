using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.scripting;

/// <summary>Reports the level's objective milestones (<see cref="LevelRule.DetectorMilestones"/>) when the third-person player walks in.</summary>
public class PlayerDetector_ObjectiveEvent : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<ThirdPersonRig>() == null) return;
        var gsh = Gameplay_Script_Handler.gsh;
        var list = gsh?.GetComponent<ObjectiveList_Handler>();
        if (gsh == null || list == null) return;
        foreach (int milestone in gsh.Rules.DetectorMilestones) list.updateEvent(milestone);
    }
}

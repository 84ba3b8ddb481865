using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.scripting;

/// <summary>Reports objective milestones of levels 9 and 10 when the third-person player walks in.</summary>
public class PlayerDetector_ObjectiveEvent : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<ThirdPersonRig>() == null) return;
        var gsh = Gameplay_Script_Handler.gsh;
        var list = gsh?.GetComponent<ObjectiveList_Handler>();
        if (gsh == null || list == null) return;
        if (gsh.selectedLevel_Prefs == 10) list.updateEvent(1);
        else if (gsh.selectedLevel_Prefs == 9)
        {
            list.updateEvent(1);
            list.updateEvent(2);
        }
    }
}

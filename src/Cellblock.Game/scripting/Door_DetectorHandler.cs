using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>An automatic door: open while a character walks into its volume, shut when one walks out.</summary>
public class Door_DetectorHandler : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        World.Log.Info("Collision Objects :" + other.gameObject.name);
        if (!KitCharacters.IsCharacter(other)) return;
        World.Log.Info("Door Opening Trigger");
        GetComponent<Animator>()?.SetBool("openDoor", true);
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh == null) return;
        if (gsh.Rules.ObjectiveDoor == name)
            gsh.GetComponent<ObjectiveList_Handler>()?.updateEvent(1);
    }

    // Deliberately no head count: the first character out closes the door behind everyone.
    protected override void OnTriggerExit(Collider other)
    {
        if (KitCharacters.IsCharacter(other)) GetComponent<Animator>()?.SetBool("openDoor", false);
    }
}

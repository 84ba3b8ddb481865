using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.frontend;

namespace Cellblock.Game.scripting;

/// <summary>The cell door: opens for good when a character reaches it and sets the prison alarm off.</summary>
public class PlayerCell_DoorOpenner : Behaviour
{
    public GameObject? door;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!KitCharacters.IsCharacter(other)) return;
        door?.GetComponent<Animator>()?.SetBool("cellDoor_Open", true);
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null && gsh.Rules.GuidedWalk) gsh.secondaryObjective_modifier(0);
        var sound = SoundManager_Script._instance;
        if (sound != null) sound.playAdditional_Sound(sound.alarmSound, 0.1f, true);
        Alarm?.Invoke(this);
    }

    /// <summary>Raised on every qualifying entry, so the block's alarm lights can start (again).</summary>
    public event Action<PlayerCell_DoorOpenner>? Alarm;
}

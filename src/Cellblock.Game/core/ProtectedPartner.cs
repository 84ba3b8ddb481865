using Cellblock.Engine.Core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.core;

/// <summary>
/// The partner a level asks the player to protect: a melee character the enemies go for (they list <see cref="Tag"/>)
/// and the player cannot hurt; when he falls the level is lost, and the fail screen says who fell.
/// </summary>
public class ProtectedPartner : Behaviour
{
    /// <summary>The partner's scene tag: no gang's and not the player's, so neither fists nor lock-on take him.</summary>
    public const string Tag = "Partner";

    /// <summary>The fail screen's reason for this partner.</summary>
    public string Reason => $"{name} is down";

    protected override void Start()
    {
        var brain = GetComponent<MeleeNpcBrain>();
        if (brain == null)
        {
            World.Log.Error($"ProtectedPartner on {name}: no melee brain; nothing can hurt him");
            return;
        }
        brain.onDeath += _ => Gameplay_Script_Handler.gsh?.FailLevel(Reason);
    }
}

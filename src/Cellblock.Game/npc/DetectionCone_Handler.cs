using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.npc;

/// <summary>
/// A melee NPC's view cone, or a search light: when the player walks into its light the cone turns to its
/// detection colour and the NPC it belongs to (or, for a search light, every melee NPC of the level) is alerted.
/// </summary>
public sealed class DetectionCone_Handler : Behaviour
{
    public bool isSearch_light;
    /// <summary>Put on the cone's mesh when the player is detected.</summary>
    public Material? detection;
    public Material? undetected;

    public bool detected { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var root = MeleeRoots.Of(other.gameObject);
        if (!root.CompareTag("Player")) return;
        detected = true;
        var mesh = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (mesh != null && detection != null) mesh.material = detection;

        if (isSearch_light)
        {
            var gsh = Gameplay_Script_Handler.gsh;
            if (gsh != null)
                foreach (var npc in gsh.aiControllers)
                {
                    npc.sensor.maxDetectionDistance = 1000f;
                    npc.sensor.minDetectionDistance = 99f;
                    npc.maxHealth = 100f;
                    if (npc.levelExtra != null) GameObject.Destroy(npc.levelExtra);
                }
            var animator = transform.parent?.gameObject.GetComponent<Animator>();
            if (animator != null) animator.enabled = false;
            return;
        }

        var brain = transform.parent?.gameObject.GetComponent<MeleeNpcBrain>();
        if (brain != null)
        {
            brain.sensor.maxDetectionDistance = 10f;
            brain.sensor.minDetectionDistance = 5f;
            bool crouching = root.GetComponent<ThirdPersonRig>()?.isCrouching == true;
            brain.maxHealth = crouching ? 1f : 100f;
        }
        GameObject.Destroy(gameObject, 3f);
    }
}

/*
 * Copies the rig's state to the screen on each update, and does nothing without a rig. The widgets
 * are optional: each is checked for null before use.
 */
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Sandbox;

/// <summary>The melee sandbox's status: the player's health and stamina, the locked target's side, and a restart after a knock-out.</summary>
internal sealed class MeleeSandboxHud : Behaviour
{
    public ThirdPersonRig? rig;
    public LockOnTargeting? lockOn;
    public Image? health, stamina;
    public Text? targetLabel, message;
    public string scene = "";

    /// <summary>
    /// The target the label was last written for; comparing against it means the gang lookup and
    /// text change only when the lock changes.
    /// </summary>
    GameObject? _shownTarget;

    protected override void Update()
    {
        if (rig == null) return;
        if (health != null) health.fillAmount = Math.Clamp(rig.currentHealth / rig.maxHealth, 0f, 1f);
        if (stamina != null) stamina.fillAmount = Math.Clamp(rig.currentStamina / rig.maxStamina, 0f, 1f);
        var t = lockOn?.currentTarget;
        if (targetLabel != null && t != _shownTarget)
        {
            _shownTarget = t;
            var side = t != null ? MeleeGang.ForTag(t.tag) : null;
            targetLabel.text = t == null ? "" : side != null ? $"Locked on: {side.displayName}" : "Locked on";
        }
        // The panel behind the message is its parent object, switched only when its state differs
        // from isDead, so text and backing appear and vanish together.
        var backing = message?.transform.parent?.gameObject;
        if (backing != null && backing.activeSelf != rig.isDead) backing.SetActive(rig.isDead);
        if (message != null && rig.isDead)
        {
            message.text = "Knocked out. Press Enter to get back up.";
            // Enter is read only while the player is dead.
            if (World.Input.GetKeyDown(Key.Enter)) World.Scenes.LoadScene(scene);
        }
    }
}

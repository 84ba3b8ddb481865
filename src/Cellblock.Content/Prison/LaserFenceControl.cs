using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.core;

namespace Cellblock.Content.Prison;

/// <summary>
/// The computer room's console: the player pressing Use within reach of it switches the laser fence's power off
/// (the object named <see cref="PowerName"/>: both long runs of beams, their blockers and the gate at the crossing).
/// Level files hook the moment through that object: <c>setObjectActivity</c> with <c>"on": "Laser Fence Power"</c>
/// fires its <c>...OnDisable</c> lists when the fence goes off, and <c>"hide": ["Laser Fence Power"]</c> switches it off.
/// </summary>
public sealed class LaserFenceControl : Behaviour
{
    public const string PowerName = "Laser Fence Power";

    /// <summary>Active while the fence is on.</summary>
    public GameObject? power;
    /// <summary>The console's lit parts, dark once the fence is off.</summary>
    public GameObject[] lamps = [];
    /// <summary>Half size of the console's footprint about its object, in metres.</summary>
    public Vector3 halfSize = new(1.5f, 0.5f, 0.5f);
    /// <summary>How far from the console's edge the player may stand.</summary>
    public float reach = 2f;
    /// <summary>Who may use it; unset, the level's player (or the object tagged "Player").</summary>
    public Transform? user;

    public bool FenceOn => power != null && power.activeSelf;

    protected override void Update()
    {
        foreach (var l in lamps) if (l.activeSelf != FenceOn) l.SetActive(FenceOn);
        if (!FenceOn || !InputActions.Of(World)[ActionNames.Use].WasPressed) return;
        var who = user ?? Gameplay_Script_Handler.gsh?.playerTransform ?? World.Scenes.FindWithTag("Player")?.transform;
        if (who != null && who.gameObject.activeInHierarchy && InReach(who.position)) SwitchOff();
    }

    /// <summary>True when <paramref name="p"/> stands within reach of the console (height aside).</summary>
    public bool InReach(Vector3 p)
    {
        var local = p - transform.position;
        float dx = MathF.Max(MathF.Abs(local.X) - halfSize.X, 0f), dz = MathF.Max(MathF.Abs(local.Z) - halfSize.Z, 0f);
        return dx * dx + dz * dz <= reach * reach && MathF.Abs(local.Y) < 2.5f;
    }

    public void SwitchOff()
    {
        if (!FenceOn) return;
        power!.SetActive(false);
        World.Log.Info("Laser fence switched off at the console");
    }
}

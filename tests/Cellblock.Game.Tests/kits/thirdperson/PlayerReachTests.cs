using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.Tests.kits.thirdperson;

/// <summary>What keeps a player who only presses attack in the fight: the lock, the step in with the blow, getting his breath back.</summary>
[Collection(GameStaticsCollection.Name)]
public class PlayerReachTests
{
    static LockOnTargeting LockOn(MeleeFixture f, ThirdPersonRig rig)
    {
        // The camera carries the lock; it looks where the player looks.
        var cam = new GameObject(f.World, "Camera");
        cam.transform.position = rig.transform.position + new Vector3(0f, 2f, -4f);
        var lockOn = cam.AddComponent<LockOnTargeting>(l => l.player = rig.transform);
        rig.lockOn = lockOn;
        return lockOn;
    }

    [Theory]
    // In reach already: the blow lands where he stands.
    [InlineData(1.0f, true, true)]
    // A fighter waiting his turn in the ring (3.5 m): the blow carries the player in.
    [InlineData(2.5f, true, true)]
    [InlineData(3.5f, true, true)]
    // Farther than a step: locked on, so walking on goes to him, but the blow does not fly across the yard.
    [InlineData(5f, true, false)]
    [InlineData(7f, false, false)]
    public void ABlowWithNoTargetLocksTheNearestFighterAndStepsInToAWaitingOne(float distance, bool locks, bool lands)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var lockOn = LockOn(f, rig);
        var npc = f.Npc("Enemy_Nazi", new Vector3(0.3f, 0f, distance), thinking: false);
        f.Run(0.2f);
        float start = npc.currentHealth;

        Assert.True(rig.Attack(false));
        f.RunBlow(rig.melee!);
        Assert.Equal(locks, lockOn.currentTarget == npc.gameObject);
        Assert.Equal(lands, npc.currentHealth < start);
        float gap = Vector3.Distance(rig.transform.position with { Y = 0f }, npc.transform.position with { Y = 0f });
        if (lands) Assert.InRange(gap, 0.6f, 1.3f);
        else Assert.True(gap > distance - 0.5f, $"moved {distance - gap:F2} m towards a fighter out of a step's reach");
    }

    [Fact]
    public void WhenTheTargetFallsTheLockPassesToTheNearestFighterStanding()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var lockOn = LockOn(f, rig);
        var first = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 2f), thinking: false);
        var near = f.Npc("Enemy_Nazi", new Vector3(2.5f, 0f, 2f), thinking: false);
        f.Npc("Enemy_Nazi", new Vector3(-6f, 0f, 6f), thinking: false);
        f.Run(0.2f);
        Assert.True(lockOn.LockNearest());
        Assert.Equal(first.gameObject, lockOn.currentTarget);

        first.TakeHit(rig.melee!, 1000f, Vector3.Zero, 0f);
        f.Run(0.1f);
        Assert.Equal(near.gameObject, lockOn.currentTarget);

        // Out of fighting range (the one left is 8.5 m off, farther than the pass-on distance): the lock just drops.
        near.TakeHit(rig.melee!, 1000f, Vector3.Zero, 0f);
        f.Run(0.1f);
        Assert.Null(lockOn.currentTarget);
    }

    [Fact]
    public void HealthComesBackOnlyAfterAFewSecondsWithoutABlow()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var attacker = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 5f), thinking: false).melee!;
        f.Run(0.1f);
        rig.TakeHit(attacker, 40f, Vector3.Zero, 0f);
        Assert.Equal(60f, rig.currentHealth);

        // Blows every few seconds keep it down.
        for (int i = 0; i < 3; i++)
        {
            f.Run(rig.healthRecoveryDelay - 0.5f);
            Assert.Equal(60f - 5f * i, rig.currentHealth, 3);
            rig.TakeHit(attacker, 5f, Vector3.Zero, 0f);
        }
        Assert.Equal(45f, rig.currentHealth, 3);

        // Out of the fight it comes back at its rate, up to the full bar and no further.
        f.Run(rig.healthRecoveryDelay + 2f);
        Assert.InRange(rig.currentHealth, 45f + rig.healthRecovery * 2f - 0.5f, 45f + rig.healthRecovery * 2f + 0.5f);
        f.Run(30f);
        Assert.Equal(rig.maxHealth, rig.currentHealth);
    }

    [Fact]
    public void RecoveryStopsAtItsCapAndNeverTakesHealthAboveTheCapAway()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var attacker = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 5f), thinking: false).melee!;
        rig.healthRecoveryCap = 0.6f;
        f.Run(0.1f);
        rig.TakeHit(attacker, 70f, Vector3.Zero, 0f);
        f.Run(rig.healthRecoveryDelay + 30f);
        Assert.Equal(60f, rig.currentHealth, 3);

        // A player above the cap keeps what he has.
        rig.currentHealth = 80f;
        rig.TakeHit(attacker, 5f, Vector3.Zero, 0f);
        f.Run(rig.healthRecoveryDelay + 10f);
        Assert.Equal(75f, rig.currentHealth, 3);

        // No recovery at all on a level that gives none.
        rig.healthRecovery = 0f;
        rig.TakeHit(attacker, 40f, Vector3.Zero, 0f);
        f.Run(rig.healthRecoveryDelay + 10f);
        Assert.Equal(35f, rig.currentHealth, 3);
    }
}

/*
 * Checks how melee combat ties in with the rest of the game: enemy counts, level completion and
 * failure, weapon wear, stamina, movement limits and dodging. Where a level matters, f.Controller
 * supplies the object holding its rules and counters, and the test sets those fields before the
 * action. Deaths are caused directly with TakeHit, while wear and dodging are tested with real
 * blows advanced by RunBlow. Delayed effects are checked by running the world for a stated time
 * and reading the state afterwards.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.kits.thirdperson;

[Collection("GameStatics")]
public class MeleeHookTests
{
    /// <summary>
    /// The last value is the change in the enemy count, which starts at 3. On level 3 a dead
    /// "Enemy_Nazi" leaves 2, while a dead "Enemy_Asian" leaves 3.
    /// </summary>
    [Theory]
    [InlineData(3, "Enemy_Asian", 0)]
    [InlineData(3, "Enemy_Nazi", -1)]
    [InlineData(4, "Enemy_Asian", -1)]
    [InlineData(5, "Enemy_Blacks", 0)]
    [InlineData(5, "Boss_Guards", -1)]
    [InlineData(7, "Enemy_Blacks", -1)]
    [InlineData(9, "Boss_Nazi", -1)]
    [InlineData(9, "Enemy_Asian", 0)]
    [InlineData(1, "Enemy_Nazi", 0)]
    public void AMeleeDeathCountsTowardsTheLevelByLevelAndTag(int level, string tag, int change)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(level);
        gsh.totalNumber_Enemies = 3;
        var npc = f.Npc(tag, new Vector3(0f, 0f, 20f));
        f.Run(0.1f);
        Assert.Contains(npc, gsh.aiControllers);
        // Held in a local before the kill, because the death destroys it and the test still has to
        // ask whether it is gone.
        var display = npc.healthCanvas!;
        Assert.Same(display.transform.GetChild(0).GetChild(0).gameObject, npc.healthDisplay);

        // The player stands far off and serves only as the attacker; 1000 damage kills at once
        // without a swing.
        npc.TakeHit(f.Player(new Vector3(30f, 0f, 0f)).melee!, 1000f, Vector3.Zero, 0f);
        f.Step();
        Assert.True(npc.isDead);
        Assert.Equal(3 + change, gsh.totalNumber_Enemies);
        Assert.True(display.IsDestroyed);
        Assert.True(npc.GetComponentInChildren<MinimapMarker>(true)!.removed);
        Assert.True(f.World.Log.Contains("Enemy Dead:"));
    }

    [Theory]
    [InlineData("Warden", true)]
    [InlineData("Guards_Boss", true)]
    [InlineData("Enemy_Nazi", false)]
    public void OnLevel10TheWardensOrTheGuardBossesDeathCompletesTheLevel(string tag, bool completes)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(10);
        var npc = f.Npc(tag, new Vector3(0f, 0f, 20f));
        f.Run(0.1f);
        npc.TakeHit(f.Player(new Vector3(30f, 0f, 0f)).melee!, 1000f, Vector3.Zero, 0f);
        // Completion comes with a delay: 3.5 seconds after the death the flag must still be down,
        // and at 4.5 seconds it must be up for the two boss tags.
        f.Run(3.5f);
        Assert.False(gsh.level_complete_or_fail_event);
        f.Run(1f);
        Assert.Equal(completes, gsh.level_complete_or_fail_event);
    }

    [Fact]
    public void OnLevel8ADeathTakesTheExtraObjectToo()
    {
        using var f = new MeleeFixture();
        f.Controller(8);
        var npc = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 20f));
        f.Run(0.1f);
        // Fetched while the NPC is alive, so the check after its death does not depend on the NPC
        // still holding the reference.
        var extra = npc.levelExtra!;
        npc.TakeHit(f.Player(new Vector3(30f, 0f, 0f)).melee!, 1000f, Vector3.Zero, 0f);
        f.Step();
        Assert.True(extra.IsDestroyed);
    }

    [Fact]
    public void ThePlayerDiesOnceAndTheLevelFailureIsStarted()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(4);
        var rig = f.Player(Vector3.Zero);
        var npc = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 20f), thinking: false);
        f.Run(0.1f);
        int deaths = 0;
        rig.onDeath += go => { Assert.Same(rig.gameObject, go); deaths++; };
        // Health starts at 100: the first 60 leaves 40, the second kills, and the third strikes a
        // dead player and must not raise onDeath again.
        rig.TakeHit(npc.melee!, 60f, Vector3.Zero, 0f);
        Assert.False(rig.isDead);
        rig.TakeHit(npc.melee!, 60f, Vector3.Zero, 0f);
        rig.TakeHit(npc.melee!, 60f, Vector3.Zero, 0f);
        Assert.True(rig.isDead);
        Assert.Equal(1, deaths);
        f.Run(4.5f);
        // The same flag covers completion and failure, so here it is the player's death that
        // raises it.
        Assert.True(gsh.level_complete_or_fail_event);
    }

    /// <summary>
    /// Damage is plainly subtracted: 10 - 9 leaves 1 and the weapon holds, a negative damage of -5
    /// raises 10 to 15, and 3 - 7 stays at -4 because the result is not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 9, false, 1)]
    [InlineData(10, -5, false, 15)]
    [InlineData(3, 7, true, -4)]
    public void DurabilityBreaksTheWeaponAtZeroOrLess(int start, int damage, bool destroyed, int left)
    {
        using var f = new MeleeFixture();
        var holder = new GameObject(f.World, "weapon").AddComponent<WeaponHealth_Handler>();
        holder.setHealth(start);
        holder.weaponCollided(damage);
        f.Step();
        Assert.Equal(left, holder.getHealth());
        // Broken means out of the hand and switched off (kept, so a later pickup can hand it over again).
        Assert.Equal(destroyed, !holder.gameObject.activeSelf);
        Assert.Equal(!destroyed, holder.haveWeapon);
    }

    [Fact]
    public void EachLandedPlayerBlowWearsTheWeaponByTheLevelsWearUntilItBreaks()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(2);
        // The wear taken by one landed blow, so a weapon of 10 goes to 5, stays at 5 after the
        // miss and reaches 0 on the second hit.
        gsh.randomWeapon_Destroy = 5;
        var rig = f.Player(Vector3.Zero);
        var dummy = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 1.2f), thinking: false);
        // Enough health to outlast the blows; a dead dummy could not take the second hit. Both
        // values are raised so that current health does not exceed the maximum.
        dummy.maxHealth = dummy.currentHealth = 10000f;
        f.Run(0.1f);
        var (holder, _) = f.Arm(rig.melee!, 10);
        var m = rig.melee!;
        m.BeginAttack(false);
        f.RunBlow(m);
        Assert.Equal(5, holder.totalWeapon_Health);
        // A swing at the air wears nothing.
        dummy.transform.position = new Vector3(0f, 0f, 8f);
        f.Run(0.6f);
        m.BeginAttack(false);
        f.RunBlow(m);
        Assert.Equal(5, holder.totalWeapon_Health);
        // Put back by hand, since the dummy was moved out of reach for the miss.
        dummy.transform.position = new Vector3(0f, 0f, 1.2f);
        f.Run(0.6f);
        m.BeginAttack(false);
        f.RunBlow(m);
        f.Step();
        Assert.Equal(0, holder.totalWeapon_Health);
        // Broken: switched off and out of the hand, so the next blows are bare-handed.
        Assert.False(holder.gameObject.activeSelf);
        Assert.Null(m.rightHandWeapon);
    }

    [Fact]
    public void NpcBlowsAndBarePlayerFistsWearNothing()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(2);
        // A non-zero wear, so a blow wrongly counted would show as 5 instead of 10.
        gsh.randomWeapon_Destroy = 5;
        var rig = f.Player(Vector3.Zero);
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), thinking: false);
        f.Run(0.1f);
        var (npcWeapon, _) = f.Arm(npc.melee!, 10);
        // The player's weapon is carried but not in hand.
        var (playerSpare, _) = f.Arm(rig.melee!, 10);
        rig.melee!.rightHandWeapon = null;

        npc.melee!.BeginAttack(false);
        f.RunBlow(npc.melee);
        f.Run(0.6f);
        // Back in reach after the knock-back.
        rig.transform.position = Vector3.Zero;
        rig.melee.BeginAttack(false);
        f.RunBlow(rig.melee);
        // Without this the test could pass emptily: blows that missed would leave both weapons at
        // 10 as well.
        Assert.True(rig.currentHealth < 100f && npc.currentHealth < npc.maxHealth, "both blows landed");
        Assert.Equal(10, npcWeapon.totalWeapon_Health);
        Assert.Equal(10, playerSpare.totalWeapon_Health);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABlowCostsStaminaUnlessTheLevelMakesItFree(bool unlimited)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(2);
        gsh.unlimited_Stamina = unlimited;
        var rig = f.Player(Vector3.Zero);
        f.Run(0.1f);
        rig.melee!.staminaCost = 9f;
        // The expected rest is 100 less the cost times the first light blow's staminaScale. It is
        // compared straight after Attack, with no step between in which stamina could recover.
        float left = unlimited ? 100f : 100f - 9f * rig.melee.lightCombo[0].staminaScale;
        Assert.True(rig.Attack(false));
        Assert.True(rig.isAttacking);
        Assert.Equal(left, rig.currentStamina, 3);
    }

    [Fact]
    public void StaminaComesBackOnlyAfterTheRecoveryDelayAndNoBlowStartsWithoutIt()
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        f.Run(0.1f);
        // Attack is refused at zero. With 5 it goes ahead, and the cost uses up all of it without
        // going negative.
        rig.currentStamina = 0f;
        Assert.False(rig.Attack(false));
        rig.currentStamina = 5f;
        Assert.True(rig.Attack(false));
        Assert.Equal(0f, rig.currentStamina);
        // Still inside the delay at 80% of it, so nothing may have come back.
        f.Run(rig.recoveryDelay * 0.8f);
        Assert.Equal(0f, rig.currentStamina);
        // The remaining 20% ends the delay and one more second recovers about one second's worth;
        // the range from 0.8 to 1.1 allows for frame rounding.
        f.Run(rig.recoveryDelay * 0.2f + 1f);
        Assert.InRange(rig.currentStamina, rig.staminaRecovery * 0.8f, rig.staminaRecovery * 1.1f);
        f.Run(10f);
        Assert.Equal(rig.maxStamina, rig.currentStamina);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WithWalkOnlyThePlayerCannotRunWhateverTheStickSays(bool walkOnly, bool sprint)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(1);
        gsh.walkOnly = walkOnly;
        var rig = f.Player(Vector3.Zero);
        var script = new ScriptedInput().KeyDown(2, Key.W);
        if (sprint) script.KeyDown(2, Key.LeftShift);
        f.World.Input.Source = script;
        // The first second lets the player get up to speed, so only steady movement is measured in
        // the next.
        f.Run(1f);
        var from = rig.transform.position;
        f.Run(1f);
        // Covered in exactly one second, so the distance equals the speed and can be compared with
        // walkSpeed and runSpeed.
        float speed = Vector3.Distance(rig.transform.position, from);
        if (walkOnly) Assert.InRange(speed, rig.walkSpeed * 0.9f, rig.walkSpeed * 1.02f);
        else Assert.InRange(speed, rig.runSpeed * 0.9f, rig.runSpeed * 1.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADodgeCancelsABlowAndNothingLandsDuringItsInvulnerableWindow(bool wallBehind)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), thinking: false);
        if (wallBehind)
        {
            // Nowhere to roll to: only the invulnerable window can save the player.
            var wall = new GameObject(f.World, "Wall") { isStatic = true };
            // With a thickness of 0.4 the wall's near face lies at Z = -0.4, which leaves the
            // player hardly any room behind him.
            wall.transform.position = new Vector3(0f, 1f, -0.6f);
            wall.transform.localScale = new Vector3(4f, 2f, 0.4f);
            wall.AddComponent<Cellblock.Engine.Physics.BoxCollider>();
        }
        f.Run(0.1f);
        // The player's own swing whiffs, so the NPC's blow is not interrupted.
        rig.melee!.hitProperties.damageTags.Clear();
        Assert.True(rig.Attack(false));
        var forward = rig.transform.forward;
        npc.melee!.BeginAttack(heavy: true);
        while (npc.melee.phase == MeleePhase.WindUp && npc.melee.phaseTime < npc.melee.currentAttack!.windUp - 0.05f) f.Step();
        // Called with at most about 0.05 seconds of the NPC's wind-up left, so the blow becomes
        // active inside the dodge's invulnerable window. A zero direction gives a back-step.
        Assert.True(rig.Dodge(Vector3.Zero));
        // The dodge ends the player's own blow at once but leaves the NPC's running; otherwise the
        // unchanged health below would prove nothing.
        Assert.False(rig.melee.IsBusy);
        Assert.True(npc.melee.IsBusy);
        f.RunBlow(npc.melee);
        Assert.Equal(100f, rig.currentHealth);
        Assert.True(Vector3.Dot(rig.transform.forward, forward) > 0.99f, "a back-step keeps facing the fight");
        // In the open the back-step carries him past Z = -1; with the wall he stays within reach.
        Assert.Equal(!wallBehind, rig.transform.position.Z < -1f);

        // Standing still against the wall, the same blow lands.
        f.Run(1f);
        npc.melee.BeginAttack(heavy: true);
        f.RunBlow(npc.melee);
        // With the wall the second blow hits, which shows that the window and not the distance
        // saved him before. In the open he has rolled out of reach and keeps full health.
        Assert.Equal(wallBehind, rig.currentHealth < 100f);
    }
}

/*
 * Plays out blows between a player at the origin and an NPC in front of him, and checks what they
 * do to health, stamina, state and position. Every test builds its own MeleeFixture, spawns its
 * figures and lets the world run briefly before BeginAttack starts a blow. RunBlow or single steps
 * then carry the blow through wind-up, active window and recovery. The NPCs are spawned with
 * thinking off, so the test decides when a blow starts. Values such as currentAttack are read
 * between BeginAttack and the end of the blow.
 */
using System.Numerics;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.Tests.kits.thirdperson;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in "GameStatics".
/// </summary>
[Collection("GameStatics")]
public class MeleeHitTests
{
    [Fact]
    public void ASwingHurtsOnlyInItsActiveWindowAndOnlyOnce()
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        var dummy = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), thinking: false);
        f.Run(0.2f);
        var m = player.melee!;
        float start = dummy.currentHealth;

        Assert.True(m.BeginAttack(heavy: false));
        var jab = m.currentAttack!;
        int activeFrames = 0;
        // The callback samples the blow as it advances: health must still be untouched in wind-up,
        // and the Active samples are counted for the check below.
        f.RunBlow(m, () =>
        {
            if (m.phase == MeleePhase.WindUp) Assert.Equal(start, dummy.currentHealth);
            if (m.phase == MeleePhase.Active) activeFrames++;
        });
        Assert.True(activeFrames > 2, "the window spans several frames");
        // At least three samples were Active, yet exactly one blow's damage is gone; a hit per
        // frame would have taken a multiple of it.
        Assert.Equal(start - m.damage * jab.damageScale, dummy.currentHealth, 3);
        Assert.Equal(100f, player.currentHealth);

        // A new swing is a new chance to hit.
        f.Run(0.6f);
        Assert.True(m.BeginAttack(heavy: false));
        f.RunBlow(m);
        // Only a further loss is required, not an amount, because the second swing may be another
        // step of the combo with its own damageScale.
        Assert.True(dummy.currentHealth < start - m.damage * jab.damageScale);
    }

    [Theory]
    [InlineData(MeleePhase.WindUp, false)]
    [InlineData(MeleePhase.Active, true)]
    [InlineData(MeleePhase.Recovery, false)]
    public void OnlyAVictimWithinReachDuringTheActiveWindowIsHit(MeleePhase inReach, bool hit)
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        var dummy = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 4f), thinking: false);
        f.Run(0.2f);
        var m = player.melee!;
        Assert.True(m.BeginAttack(heavy: false));
        var a = m.currentAttack!;
        // The cap of 120 steps ends the loop even if the blow never finishes.
        for (int i = 0; i < 120 && m.IsBusy; i++)
        {
            // In reach only for frames that start and end in the chosen phase.
            bool near = m.phase == inReach && (inReach != MeleePhase.WindUp || m.phaseTime < a.windUp - 2f * MeleeFixture.Dt);
            // The phase is read before the step, so a dummy left near at the end of wind-up could
            // still be there when the step enters Active. The margin of two frames moves it away
            // in time.
            dummy.transform.position = new Vector3(0f, 0f, near ? 0.95f : 4f);
            f.Step();
        }
        Assert.Equal(hit, dummy.currentHealth < 100f);
    }

    /// <summary>
    /// Membership in damageTags decides. In the second row neither listed tag is the victim's, so
    /// nothing happens; in the third the match is the second entry.
    /// </summary>
    [Theory]
    [InlineData("Enemy_Blacks", new[] { "Enemy_Blacks" }, true)]
    [InlineData("Enemy_Asian", new[] { "Enemy_Blacks", "Boss_Guards" }, false)]
    [InlineData("Boss_Guards", new[] { "Enemy_Blacks", "Boss_Guards" }, true)]
    [InlineData("", new[] { "" }, false)]
    [InlineData("Enemy_Blacks", new string[0], false)]
    public void OnlyListedTagsAreDamaged(string victimTag, string[] damageTags, bool hurt)
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        var dummy = f.Npc(victimTag, new Vector3(0f, 0f, 0.95f), thinking: false);
        var m = player.melee!;
        // The list is emptied first so that the row's tags are the only ones in force.
        m.hitProperties.damageTags.Clear();
        m.hitProperties.damageTags.AddRange(damageTags);
        f.Run(0.2f);
        m.BeginAttack(heavy: true);
        f.RunBlow(m);
        Assert.Equal(hurt, dummy.currentHealth < 100f);
    }

    // Blocking: chip damage and stamina drain only when the guard faces the blow.
    [Theory]
    [InlineData(false, 180f, 1f, false)]
    [InlineData(true, 180f, 0.15f, true)]
    [InlineData(true, 0f, 1f, false)]
    public void AGuardFacingTheBlowTakesOnlyChipDamageAndLosesStamina(bool block, float victimYaw, float share, bool drained)
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        // The player strikes towards +Z, so a yaw of 180 turns the NPC's front to him and a yaw of
        // 0 leaves its back to the blow.
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), victimYaw, thinking: false);
        f.Run(0.2f);
        npc.melee!.SetBlocking(block);
        var m = player.melee!;
        m.BeginAttack(heavy: false);
        // Computed while the blow is under way, since it needs currentAttack. A share of 0.15
        // means the guard lets 15% of the damage through.
        float expected = m.damage * m.currentAttack!.damageScale * share;
        f.RunBlow(m);
        Assert.Equal(100f - expected, npc.currentHealth, 3);
        Assert.Equal(drained, npc.currentStamina < npc.maxStamina - 1f);
    }

    [Fact]
    public void AGuardThatRunsOutOfStaminaBreaksAndStaggers()
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), thinking: false);
        f.Run(0.2f);
        // Too little to pay for blocking a heavy blow: the guard drops, and stamina ends at
        // exactly zero, not below.
        npc.currentStamina = 5f;
        npc.melee!.SetBlocking(true);
        player.melee!.BeginAttack(heavy: true);
        f.RunBlow(player.melee);
        Assert.False(npc.melee.isBlocking);
        Assert.Equal(MeleeNpcState.Stagger, npc.state);
        Assert.Equal(0f, npc.currentStamina);
    }

    [Fact]
    public void ThreeLightBlowsChainIntoTheComboAndTheFourthStartsOver()
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        f.Run(0.1f);
        var m = player.melee!;
        var names = new List<string>();
        // Blows follow each other without a pause, so the combo index moves 0, 1, 2 and then wraps
        // to 0.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(m.BeginAttack(heavy: false));
            names.Add(m.currentAttack!.name);
            f.RunBlow(m);
        }
        Assert.Equal(new[] { m.lightCombo[0].name, m.lightCombo[1].name, m.lightCombo[2].name, m.lightCombo[0].name }, names);
        // No new blow can start while one is winding up or landing.
        m.BeginAttack(heavy: false);
        // No step ran since the light blow began, so it is still winding up and the heavy one is
        // refused.
        Assert.False(m.BeginAttack(heavy: true));
    }

    [Fact]
    public void ALandedBlowFreezesBothForAMomentFlashesTheVictimAndKnocksItBack()
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), thinking: false);
        f.Run(0.2f);
        var m = npc.melee!;
        m.BeginAttack(heavy: true);
        while (player.currentHealth == player.maxHealth && m.IsBusy) f.Step();
        // Checked on the very step that shows the damage, because the freeze and the flash are
        // both over 0.3 seconds later.
        Assert.True(m.isHitStopped && player.melee!.isHitStopped);
        Assert.True(player.melee.IsFlashing);
        // Taken at the moment of impact. The NPC stands on the +Z side, so the knock-back must
        // lower Z.
        float z = player.transform.position.Z;
        f.Run(0.3f);
        Assert.False(m.isHitStopped || player.melee.isHitStopped || player.melee.IsFlashing);
        Assert.True(player.transform.position.Z < z - 0.3f, "knocked back");
    }
}

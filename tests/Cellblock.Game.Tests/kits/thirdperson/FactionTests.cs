/*
 * Checks how the gang chosen for a level decides who is friend and who is foe. Level builds a
 * controller for the gang, a player, a lock-on camera and one thinking NPC per tag, then adds the
 * faction selector and lets a few frames pass so that it has done its work. The tests then read
 * the results from three sides: the NPC's tag lists, the player's damage tags and the camera's
 * lock-on entries. Some also call the controller's own operations directly afterwards.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.Tests.kits.thirdperson;

[Collection("GameStatics")]
public class FactionTests
{
    static readonly Color Green = new(0f, 1f, 0f, 1f);

    sealed class Level : IDisposable
    {
        public readonly MeleeFixture F = new();
        public readonly Gameplay_Script_Handler Gsh;
        public readonly ThirdPersonRig Player;
        public readonly LockOnTargeting LockOn;
        public readonly Dictionary<string, MeleeNpcBrain> Npcs = new();

        public Level(int gang, params string[] tags)
        {
            // The controller has to exist before the player, because MeleeFixture.Player hands its
            // transform to the current controller.
            Gsh = F.Controller(level: 2, gang: gang);
            Player = F.Player(Vector3.Zero);
            var cam = new GameObject(F.World, "Main Camera");
            LockOn = cam.AddComponent<LockOnTargeting>();
            Gsh.mainCamera = cam;
            // The fighters stand in a row 12 m ahead, at x = -4, -1, 2 and so on. Tags must differ
            // within a level, as a repeated one would replace the earlier entry in Npcs.
            for (int i = 0; i < tags.Length; i++) Npcs[tags[i]] = F.Npc(tags[i], new Vector3(3f * i - 4f, 0f, 12f), thinking: true);
            // Added after the fighters and the camera, so that all it has to change is already in
            // the world when the frames run.
            new GameObject(F.World, "Factions").AddComponent<FactionSelector_Handler>();
            F.Run(0.1f);
        }

        public List<string> PlayerTags => Player.melee!.hitProperties.damageTags;
        /// <summary>
        /// Takes both halves, noticing the player and being able to hurt him. An NPC that lost only
        /// one of the two tags already counts as not hostile.
        /// </summary>
        public bool Hostile(MeleeNpcBrain n) => n.sensor.detectionTags.Contains("Player") && n.melee!.hitProperties.damageTags.Contains("Player");
        public Color Marker(MeleeNpcBrain n) => n.GetComponentInChildren<MinimapMarker>(true)!.iconColor;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Gang2LeavesTheGangHarmlessAndClearsLockOnEntries3And6()
    {
        using var l = new Level(2, "Enemy_Blacks", "Boss_Blacks", "Enemy_Asian", "Boss_Guards");
        var member = l.Npcs["Enemy_Blacks"];
        var boss = l.Npcs["Boss_Blacks"];
        Assert.False(l.Hostile(member));
        Assert.False(l.Hostile(boss));
        Assert.True(l.Hostile(l.Npcs["Enemy_Asian"]));
        Assert.True(l.Hostile(l.Npcs["Boss_Guards"]));
        Assert.DoesNotContain("Enemy_Blacks", l.PlayerTags);
        Assert.DoesNotContain("Boss_Blacks", l.PlayerTags);
        Assert.Contains("Enemy_Asian", l.PlayerTags);
        // The whole array is compared because position matters: cleared entries become empty
        // strings in place and the others keep their index.
        Assert.Equal(new[] { "Enemy_Asian", "Boss_Guards", "Enemy_Nazi", "", "Boss_Asians", "Boss_Nazi", "" }, l.LockOn.lockOnTags);
        Assert.Equal(Green, l.Marker(member));
        Assert.Equal(Green, l.Marker(boss));
        Assert.NotEqual(Green, l.Marker(l.Npcs["Enemy_Asian"]));

        // In play: the friend walks right past the player and the player's blows do nothing to him.
        member.transform.position = new Vector3(0f, 0f, 0.95f);
        // He stands 0.95 m in front of the player and faces him, so neither distance nor view can
        // explain the missing target.
        member.transform.rotation = MathUtil.FromEuler(0f, 180f, 0f);
        l.F.Run(0.5f);
        Assert.Null(member.target);
        Assert.Null(member.FindTarget());
        l.Player.melee!.BeginAttack(heavy: true);
        l.F.RunBlow(l.Player.melee);
        Assert.Equal(member.maxHealth, member.currentHealth);
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0, 4 })]
    [InlineData(3, new[] { 2, 5 })]
    [InlineData(4, new int[0])]
    [InlineData(-1, new int[0])]
    public void OnlyTheChosenGangsLockOnEntriesAreCleared(int gang, int[] cleared)
    {
        using var l = new Level(gang, "Enemy_Asian", "Boss_Asians", "Enemy_Blacks", "Enemy_Nazi", "Boss_Nazi", "Boss_Guards");
        for (int i = 0; i < 7; i++) Assert.Equal(cleared.Contains(i), l.LockOn.lockOnTags[i] == "");
        int friendly = l.Npcs.Values.Count(n => !l.Hostile(n));
        // Gangs 1 and 3 each have an enemy and a boss in this level, which gives 2; gangs 0, 4 and
        // -1 give 0. For gang 2 the formula gives 1, since no Boss_Blacks is spawned here.
        Assert.Equal(gang is >= 1 and <= 3 ? 2 - (gang == 2 ? 1 : 0) : 0, friendly);
    }

    [Fact]
    public void Gang0LeavesEveryoneHostile()
    {
        using var l = new Level(0, "Enemy_Blacks", "Boss_Blacks", "Enemy_Asian", "Enemy_Nazi", "Boss_Guards");
        Assert.All(l.Npcs.Values, n => Assert.True(l.Hostile(n)));
        Assert.Equal(MeleeFixture.HostileTags.Length, l.PlayerTags.Count);
        Assert.DoesNotContain("", l.LockOn.lockOnTags);
    }

    [Fact]
    public void MakingAGangFriendlyByWordArmsItAgainstOthers()
    {
        // Gang 0 changes nobody at the start, so what is seen below comes from the call alone.
        using var l = new Level(0, "Enemy_Blacks", "Enemy_Asian");
        l.Gsh.removeTagFor_Factions("Blacks");
        var ally = l.Npcs["Enemy_Blacks"];
        Assert.False(l.Hostile(ally));
        Assert.Contains("PAPICHULO", ally.melee!.hitProperties.damageTags);
        Assert.DoesNotContain("Enemy_Blacks", l.PlayerTags);
        Assert.True(l.Hostile(l.Npcs["Enemy_Asian"]));
        // The gang word of the table ("Asian") is not the word this operation tests ("Asians").
        l.Gsh.removeTagFor_Factions("Asian");
        Assert.Contains("Enemy_Asian", l.PlayerTags);
    }

    [Fact]
    public void ClearingLockOnEntriesByWordSkipsEmptyOnes()
    {
        using var l = new Level(2, "Enemy_Blacks");
        Assert.Equal("", l.LockOn.lockOnTags[6]);
        // Gang 2 has already emptied entries 3 and 6. The word then matches Boss_Guards,
        // Boss_Asians and Boss_Nazi at 1, 4 and 5, which leaves the two Enemy entries at 0 and 2.
        l.Gsh.removeTagFrom_Camera("Boss");
        Assert.Equal(new[] { "Enemy_Asian", "", "Enemy_Nazi", "", "", "", "" }, l.LockOn.lockOnTags);
    }

    /// <summary>
    /// Three enemies less one leave two, so the level goes on; two less one leave one, which
    /// completes it. In the last case one NPC is left as well, but it is named Guard and does not
    /// count as ordinary.
    /// </summary>
    [Theory]
    [InlineData(new[] { "EnemyAI 1", "EnemyAI 2", "EnemyAI 3" }, false)]
    [InlineData(new[] { "EnemyAI 1", "EnemyAI 2" }, true)]
    [InlineData(new[] { "EnemyAI 1", "Guard" }, false)]
    public void RemovingAnNpcCompletesTheLevelWhenOneOrdinaryEnemyIsLeft(string[] names, bool completes)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(level: 3);
        var npcs = names.Select((n, i) => f.Npc("Enemy_Nazi", new Vector3(i * 3f, 0f, 20f), name: n)).ToList();
        f.Run(0.1f);
        gsh.factionHas_Selected(npcs[0]);
        Assert.Equal(names.Length - 1, gsh.aiControllers.Count);
        Assert.Equal(completes, gsh.level_complete_or_fail_event);
    }
}

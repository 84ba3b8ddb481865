/*
 * Checks whom NpcRoster.FindClosestTarget picks for an NPC among the other NPCs and the player.
 * The nested Scene holds a world with a player and a roster; Brain adds NPCs to the roster and
 * Query runs one search from the caller's own position. The answer is not returned but written to
 * the caller's target and TargetAIComponent, which the tests then read. The last test compares a
 * large roster with a plain walk over the list.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Game.Tests.kits.firstperson;

public class NpcRosterTests
{
    /// <summary>
    /// Owns the world and must be disposed. The player and its walker are created before the
    /// roster, which is given both of them when it is added.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly GameWorld World = new(seed: 1);
        public readonly NpcRoster Roster;
        public readonly FirstPersonWalker Walker;
        public readonly Transform Player;

        public Scene(Vector3 player)
        {
            var p = new GameObject(World, "Player");
            p.transform.position = player;
            Walker = p.AddComponent<FirstPersonWalker>();
            Player = p.transform;
            Roster = new GameObject(World, NpcRoster.ObjectName).AddComponent<NpcRoster>(r => { r.playerTransform = Player; r.WalkerComponent = Walker; });
        }

        public AI Brain(string name, Vector3 at, int faction)
        {
            var go = new GameObject(World, name);
            go.transform.position = at;
            // Each brain gets its own eye height from the number of brains before it (0.4, then
            // 0.5, then 0.6), so a test can tell whose height was copied to the caller.
            var ai = go.AddComponent<AI>(a => { a.factionNum = faction; a.eyeHeight = 0.4f + Roster.brains.Count * 0.1f; });
            // The order of Brain calls is the order of the list, and that order settles ties.
            Roster.brains.Add(ai);
            return ai;
        }

        public void Query(AI caller, float range = 30f) => Roster.FindClosestTarget(caller.gameObject, caller, caller.transform.position, range, caller.factionNum);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void OfTwoHostilesAtTheSameDistanceTheEarlierEntryWins()
    {
        // At 100 m the player is beyond the 30 m search and cannot win over the two NPCs.
        using var s = new Scene(new Vector3(0f, 0f, 100f));
        var caller = s.Brain("caller", Vector3.Zero, 2);
        var first = s.Brain("first", new Vector3(5f, 0f, 0f), 1);
        s.Brain("second", new Vector3(-5f, 0f, 0f), 3);
        s.Query(caller);
        Assert.Same(first, caller.TargetAIComponent);
        Assert.Same(first.transform, caller.target);
        Assert.Equal(first.eyeHeight, caller.targetEyeHeight);
        // The remembered point is the target's position raised by its eye height, not the position
        // at its feet.
        Assert.Equal(new Vector3(5f, first.eyeHeight, 0f), caller.lastVisibleTargetPosition);
    }

    [Theory]
    [InlineData(5f, 5f, "npc")]     // a tie between an NPC and the player goes to the NPC
    [InlineData(6f, 5f, "player")]
    [InlineData(4f, 5f, "npc")]
    [InlineData(40f, 5f, "player")] // the NPC is out of range
    [InlineData(40f, 35f, "none")]
    public void ThePlayerIsChosenOnlyWhenStrictlyNearer(float npcDistance, float playerDistance, string expected)
    {
        using var s = new Scene(new Vector3(0f, 0f, playerDistance));
        var caller = s.Brain("caller", Vector3.Zero, 2);
        var npc = s.Brain("npc", new Vector3(npcDistance, 0f, 0f), 3);
        s.Query(caller);
        var want = expected switch { "npc" => npc.transform, "player" => s.Player, _ => null };
        Assert.Same(want, caller.target);
        // TargetAIComponent is set only for an NPC; when the player or nobody is chosen it has to
        // be null.
        Assert.Same(expected == "npc" ? npc : null, caller.TargetAIComponent);
    }

    /// <summary>
    /// Between factions 1 to 3, hostility simply means that the numbers differ, in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void FactionHostility(int faction, int other, bool hostile) => Assert.Equal(hostile, NpcRoster.IsHostile(faction, other));

    [Fact]
    public void AFriendlyNeverPicksThePlayerAndDestroyedEntriesAreSkipped()
    {
        // The player at 1 m and the destroyed enemy at 2 m are both nearer than the live enemy at
        // 6 m, so a search that took the nearest of all would fail.
        using var s = new Scene(new Vector3(0f, 0f, 1f));
        var friend = s.Brain("friend", Vector3.Zero, 1);
        var gone = s.Brain("gone", new Vector3(2f, 0f, 0f), 2);
        var enemy = s.Brain("enemy", new Vector3(6f, 0f, 0f), 2);
        // Nothing here takes the entry out of brains, so the search has to cope with a destroyed
        // object in its list.
        GameObject.DestroyImmediate(gone.gameObject);
        s.Query(friend);
        Assert.Same(enemy, friend.TargetAIComponent);
    }

    [Theory]
    [InlineData(false, false, false, 25f, true)]
    [InlineData(true, false, false, 13f, false)]  // crouching: 30 x 0.4 = 12 m
    [InlineData(true, false, false, 11f, true)]
    [InlineData(false, true, false, 10f, false)]  // prone: 30 x 0.4 x 0.75 = 9 m
    [InlineData(false, true, false, 8f, true)]
    [InlineData(true, false, true, 25f, true)]    // heard: the full range
    public void ACrouchingOrPronePlayerIsNoticedCloser(bool crouched, bool prone, bool heard, float distance, bool picked)
    {
        using var s = new Scene(new Vector3(0f, 0f, distance));
        // The stances are set straight on the walker and no frame is stepped before the query, so
        // the walker's own update cannot change them. In the prone rows crouched is false, yet the
        // crouch factor of 0.4 still counts.
        s.Walker.crouched = crouched;
        s.Walker.prone = prone;
        var caller = s.Brain("caller", Vector3.Zero, 2);
        caller.heardPlayer = heard;
        s.Query(caller);
        Assert.Equal(picked, caller.target == s.Player);
    }

    [Fact]
    public void AHunterAlwaysGetsThePlayer()
    {
        // The player is far beyond the 30 m range and a hostile stands at 3 m; huntPlayer has to
        // override both.
        using var s = new Scene(new Vector3(0f, 0f, 500f));
        var caller = s.Brain("hunter", Vector3.Zero, 2);
        caller.huntPlayer = true;
        s.Brain("npc", new Vector3(3f, 0f, 0f), 1);
        s.Query(caller);
        Assert.Same(s.Player, caller.target);
        Assert.Null(caller.TargetAIComponent);
    }

    [Fact]
    public void ABigRosterChoosesWhatWalkingTheWholeListChooses()
    {
        // At 1000 m the player is outside even the widest search of 500 m, so only NPCs compete.
        using var s = new Scene(new Vector3(0f, 0f, 1000f));
        // The fixed seed gives the same layout on each run, so a failure can be repeated.
        var rng = new Random(9);
        var all = new List<AI>();
        for (int i = 0; i < 150; i++)
        {
            // Half on a 4 m lattice, so that equal distances are common and some share a spot; the rest anywhere.
            var at = i % 2 == 0
                ? new Vector3(4f * rng.Next(-10, 11), 0f, 4f * rng.Next(-10, 11))
                : new Vector3(rng.NextSingle() * 120f - 60f, rng.NextSingle() * 2f, rng.NextSingle() * 120f - 60f);
            all.Add(s.Brain("b" + i, at, 1 + i % 3));
        }
        // Guards the premise of the test: if CrowdFrom were raised above 150, it would fail here
        // and not quietly cover a smaller roster.
        Assert.True(s.Roster.brains.Count >= NpcRoster.CrowdFrom);
        // This destroys nine brains (5, 22, 39 up to 141) spread over the list and leaves 141
        // alive.
        foreach (var gone in all.Where((_, i) => i % 17 == 5)) GameObject.DestroyImmediate(gone.gameObject);
        var alive = all.Where(b => !b.gameObject.IsDestroyed).ToList();

        // The rule itself: the nearest hostile within range, of equal distances the earlier entry.
        AI? Expected(AI caller, Vector3 from, float range)
        {
            AI? best = null;
            float bestD = float.MaxValue;
            foreach (var b in s.Roster.brains)
            {
                if (b.gameObject.IsDestroyed || b == caller || !NpcRoster.IsHostile(caller.factionNum, b.factionNum)) continue;
                float d = Vector3.Distance(b.transform.position, from);
                // Both comparisons are strict: a brain exactly at the range is left out, and one
                // at an equal distance does not replace the earlier find.
                if (d < range && d < bestD) (best, bestD) = (b, d);
            }
            return best;
        }

        int chosen = 0;
        for (int round = 0; round < 2; round++)
        {
            // Besides the caller's own place, the search starts from a point outside the crowd,
            // which spans 60 m each way at first. There the short ranges find nothing, so empty
            // results are compared too.
            foreach (var caller in alive.Take(50))
                foreach (var from in new[] { caller.transform.position, new Vector3(95f, 0f, -80f) })
                    foreach (float range in new[] { 3f, 12f, 30f, 500f })
                    {
                        // Cleared before each search, so that a target left from the previous one
                        // cannot pass for a new result.
                        caller.target = null;
                        caller.TargetAIComponent = null;
                        s.Roster.FindClosestTarget(caller.gameObject, caller, from, range, caller.factionNum);
                        var want = Expected(caller, from, range);
                        Assert.Same(want, caller.TargetAIComponent);
                        if (want != null) chosen++;
                    }
            // The next frame, after everyone moved.
            foreach (var b in alive) b.transform.position += new Vector3(rng.NextSingle() * 20f - 10f, 0f, rng.NextSingle() * 20f - 10f);
            s.World.Step(1f / 60f);
        }
        // There are 2 rounds x 50 callers x 2 points x 4 ranges = 800 searches. At least half must
        // find someone and at least one must find nobody, or the comparison would prove little.
        Assert.InRange(chosen, 400, 800 - 1);
    }
}


using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.npc;

/// <summary>A guard who sees the player reacts, warns with misses, then tightens his aim the longer he keeps him in sight.</summary>
public class ShooterFairnessTests
{
    static (NpcWorld w, NpcWeapon gun, FirstPersonPlayer player, GameObject flash) Fixture()
    {
        var w = new NpcWorld(playerAt: Vector3.Zero);
        var ai = w.Npc(new Vector3(0f, 0f, 12f), init: a => a.shotDuration = 0.4f);
        var flash = new GameObject(w.World, "flash", ai.transform);
        flash.SetActive(false);
        var gun = ai.NpcWeaponComponent!;
        gun.damage = 5f;
        gun.muzzleFlash = flash;
        return (w, gun, w.Player.GetComponent<FirstPersonPlayer>()!, flash);
    }

    [Fact]
    public void NoShotBeforeTheReactionAndNoHitWhileTheShotsAreWarningsThenHitsCome()
    {
        var (w, gun, player, flash) = Fixture();
        using var _ = w;
        float sighted = -1f, firstShot = -1f, firstHit = -1f;
        bool flashSeenBeforeHit = false;
        for (float t = 0f; t < 20f && firstHit < 0f; t += NpcWorld.Dt)
        {
            w.World.Step(NpcWorld.Dt);
            if (sighted < 0f && gun.seenFor > 0f) sighted = w.Now;
            if (firstShot < 0f && gun.shotsFired > 0) firstShot = w.Now;
            flashSeenBeforeHit |= flash.activeSelf;
            if (player.hitPoints < player.maximumHitPoints)
            {
                firstHit = w.Now;
                // The shot that hit was not one of the warnings.
                Assert.True(gun.sightTime >= gun.warningTime, $"hit at {gun.sightTime:0.00} s of sight");
            }
        }
        Assert.True(sighted >= 0f && firstShot >= 0f && firstHit >= 0f, $"sighted {sighted}, shot {firstShot}, hit {firstHit}");
        Assert.True(firstShot - sighted >= gun.reactionTime - 0.02f, $"fired {firstShot - sighted:0.00} s after sighting");
        Assert.True(firstHit - sighted >= gun.warningTime, $"hit {firstHit - sighted:0.00} s after sighting");
        Assert.True(flashSeenBeforeHit);
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1.9f, -1f)]
    [InlineData(2f, 12f)]
    [InlineData(6f, 8.25f)]
    [InlineData(10f, 4.5f)]
    [InlineData(30f, 4.5f)]
    public void TheConeNarrowsFromTheOpeningSpreadToItsFloorOverTheSettleTime(float sight, float cone)
    {
        var (w, gun, _, _) = Fixture();
        using var _w = w;
        gun.spread = 2.5f;
        // The gun reads its own clock, so stand the player in view that long.
        w.RunUntil(() => gun.sightTime >= sight, sight + 10f);
        // A frame or so past the mark: the cone keeps narrowing meanwhile, by at most a few hundredths of a degree.
        float past = gun.sightTime - sight;
        if (cone < 0f) Assert.Equal(-1f, gun.PlayerSpread());
        else Assert.InRange(gun.PlayerSpread(), cone - past - 0.01f, cone + 0.01f);
    }

    [Fact]
    public void CoverBreaksTheSightTheAimLoosensAndThePlayerIsReactedToAfresh()
    {
        var (w, gun, _, _) = Fixture();
        using var _ = w;
        w.RunUntil(() => gun.sightTime > 4f, 15f);
        float before = gun.sightTime;
        var wall = new GameObject(w.World, "wall") { isStatic = true };
        wall.transform.position = new Vector3(0f, 1.5f, 4f);
        wall.transform.localScale = new Vector3(20f, 3f, 0.5f);
        wall.AddComponent<BoxCollider>();
        w.Run(1.5f);
        Assert.Equal(0f, gun.seenFor);
        Assert.False(gun.HasReacted);
        Assert.True(gun.sightTime < before - 1f, $"{gun.sightTime} of {before}");
        // Out from behind it: no shot until he has been seen for the reaction time again.
        int shots = gun.shotsFired;
        GameObject.Destroy(wall);
        w.RunUntil(() => gun.seenFor > 0f, 5f);
        Assert.True(gun.seenFor > 0f);
        float back = w.Now;
        w.RunUntil(() => gun.shotsFired > shots, 5f);
        Assert.True(w.Now - back >= gun.reactionTime - 0.1f, $"fired {w.Now - back:0.00} s after he came out");
    }
}

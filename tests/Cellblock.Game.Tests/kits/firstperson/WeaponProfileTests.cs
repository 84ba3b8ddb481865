/*
 * Checks what a single weapon does once it is in hand: fire rate, magazine and reload, damage
 * through to an NPC's body part, recoil and grenades. Holding builds a RigFixture whose rack
 * starts on the chosen slot with a known magazine and fire rate and steps two frames, so tests
 * schedule input from fx.Frame and not from zero. Targets come from NpcFixture, and damage is read
 * from their hitPoints.
 */
using System.Numerics;
using Cellblock.Engine.Input;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.kits.firstperson;

[Collection(GameStaticsCollection.Name)]
public class WeaponProfileTests
{
    /// <summary>A rig holding slot <paramref name="slot"/> from the start, with a magazine of <paramref name="clip"/>.</summary>
    static RigFixture Holding(int slot, int clip, float fireRate, Action<Engine.Storage.PrefsStore>? prefs = null)
    {
        var fx = new RigFixture(prefs, r =>
        {
            r.Rack.startSlot = slot;
            // Slots count from 1 and the array from 0, so slot 4 is Weapons[3].
            var w = r.Weapons[slot - 1];
            w.bulletsPerClip = w.bulletsLeft = clip;
            w.fireRate = fireRate;
        });
        fx.Step(2);
        return fx;
    }

    /// <summary>
    /// The first shot comes at once: at 0.1 s apart, half a second holds shots at 0, 0.1, 0.2, 0.3
    /// and 0.4, which makes five.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 0.1f, 30, 5, 5)]    // 600 a minute, held half a second
    [InlineData(4, 10, 0.1f, 60, 10, 0)]   // held one second: the whole magazine
    [InlineData(4, 30, 0.1f, 60, 10, 20)]  // a bigger magazine is not emptied any faster
    [InlineData(2, 8, 0.16f, 60, 1, 7)]    // single fire: one shot per press, however long it is held
    public void AHeldTriggerFiresAtTheFireRateUntilTheMagazineIsEmpty(int slot, int clip, float rate, int heldFrames, int shots, int left)
    {
        using var fx = Holding(slot, clip, rate);
        var w = fx.Rig.Weapons[slot - 1];
        fx.Script.MouseDown(fx.Frame, MouseButton.Left).MouseUp(fx.Frame + heldFrames, MouseButton.Left);
        // These steps cover exactly the held frames; the release falls on the first of the 30
        // frames after them, which must add no shot.
        fx.Step(heldFrames);
        Assert.Equal(shots, w.shotsFired);
        Assert.Equal(left, w.bulletsLeft);
        fx.Step(30);
        Assert.Equal(shots, w.shotsFired);
    }

    /// <summary>
    /// A finished reload tops the magazine up from 5 to 30 and takes those 25 from the reserve, 60
    /// to 35. A cancelled one moves no bullets at all.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 60)]
    [InlineData(false, 30, 35)]
    public void ASwitchCancelsTheReload(bool switchAway, int bulletsAfter, int reserveAfter)
    {
        using var fx = Holding(4, 30, 0.1f);
        var mp5 = fx.Rig.Weapons[3];
        mp5.bulletsLeft = 5;
        mp5.ammo = 60;
        fx.Script.Tap(fx.Frame, Key.R);
        // The switch comes half a second into the reload. Slot 4 is taken again at 200 frames,
        // which leaves 40 of the 240 for it to return to hand, so both rows end on index 3.
        if (switchAway) fx.Script.Tap(fx.Frame + 30, Key.Five).Tap(fx.Frame + 200, Key.Four);
        fx.Seconds(4f);
        Assert.Equal(3, fx.Rig.Rack.currentWeapon);
        Assert.False(mp5.reloading);
        Assert.Equal(bulletsAfter, mp5.bulletsLeft);
        Assert.Equal(reserveAfter, mp5.ammo);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 1f)]
    public void DoubleDamageOneDoublesEveryWeapon(int? value, float mult)
    {
        // The setting has to be exactly 1: a stored 2 gives the plain multiplier, the same as 0 or
        // no value.
        using var fx = Holding(2, 8, 0.16f, s => { if (value.HasValue) s.SetInt("DoubleDamage", value.Value); });
        Assert.Equal(mult, fx.Rig.Weapons[1].damageMult);
    }

    [Fact]
    public void AShotReachesTheBodyPartItStrikesWithItsMultiplier()
    {
        using var fx = Holding(2, 8, 0.16f, s => s.SetInt("DoubleDamage", 1));
        var pistol = fx.Rig.Weapons[1];
        // With all spread at zero the shot follows the centre of the view, so what it strikes is
        // certain.
        pistol.baseSpread = pistol.spreadPerShot = 0f;
        pistol.shotSpread = 0f;
        pistol.damage = 10f;
        // Two NPCs on the line of fire; only the nearer is hit. Its part at eye height is the head (x3).
        var eye = fx.Rig.Camera.transform.position;
        // The second part sits 0.5 + 0.6 = 1.1 above the root, so lowering the root by that much
        // puts the x3 part at eye height.
        var (_, near, _) = NpcFixture.Npc(fx.World, new Vector3(eye.X, eye.Y - 0.5f - 0.6f, 6f), 100f, 2, 1f, 3f);
        var (_, far, _) = NpcFixture.Npc(fx.World, new Vector3(eye.X, eye.Y - 0.5f - 0.6f, 12f), 100f, 2, 1f, 3f);
        fx.Step(2);
        fx.Script.Click(fx.Frame, MouseButton.Left);
        fx.Step(3);
        Assert.Equal(1, pistol.shotsFired);
        // Weapon damage 10, doubled by the setting and tripled by the part, takes 60 and leaves
        // 40.
        Assert.Equal(100f - 10f * 2f * 3f, near.hitPoints);
        Assert.Equal(100f, far.hitPoints);
    }

    [Fact]
    public void RecoilLiftsTheViewAndThenReturns()
    {
        using var fx = Holding(5, 30, 0.1f);
        fx.Script.Click(fx.Frame, MouseButton.Left);
        fx.Step(2);
        float kicked = fx.Rig.Look.recoilY;
        Assert.True(kicked > 0.5f);
        // An upward component of 0.005 is about 0.3 degrees, enough to show that the recoil
        // reaches the camera and not just the recoilY field.
        Assert.True(fx.Rig.Camera.transform.forward.Y > 0.005f);
        fx.Seconds(1.5f);
        Assert.True(fx.Rig.Look.recoilY < kicked * 0.05f);
    }

    [Fact]
    public void ThrownGrenadeExplodesWithDamageFallingOffWithDistance()
    {
        using var fx = Holding(2, 8, 0.16f);
        var (_, close, _) = NpcFixture.Npc(fx.World, new Vector3(20f, 0f, 20f), 500f);
        var (_, middle, _) = NpcFixture.Npc(fx.World, new Vector3(23f, 0f, 20f), 500f);
        var (_, outside, _) = NpcFixture.Npc(fx.World, new Vector3(29f, 0f, 20f), 500f);
        // The grenade starts about 0.8 m from the nearest box, 3.1 m from the middle one and 9 m
        // from the last, which lies outside the radius of 7 set below.
        var g = Grenade.Throw(fx.World, new Vector3(20f, 0.6f, 19.2f), Vector3.Zero, fx.Rig.Rack);
        g.radius = 7f;
        g.damage = 100f;
        fx.Step(2);
        // Called directly, so the test does not wait for the fuse and the grenade has hardly
        // moved.
        g.Explode();
        Assert.True(g.exploded);
        float dClose = 500f - close.hitPoints, dMiddle = 500f - middle.hitPoints;
        Assert.True(dClose > dMiddle && dMiddle > 0f, $"{dClose} {dMiddle}");
        Assert.Equal(500f, outside.hitPoints);
    }

    [Fact]
    public void AGrenadeBouncesOffTheFloor()
    {
        using var fx = Holding(2, 8, 0.16f);
        var g = Grenade.Throw(fx.World, new Vector3(10f, 3f, 10f), new Vector3(0f, -6f, 0f), fx.Rig.Rack);
        // The fuse must outlast the 60 frames (one second) watched below, or the grenade would go
        // off during the measurement.
        g.fuse = 10f;
        var body = g.GetComponent<Engine.Physics.Rigidbody>()!;
        float maxUp = 0f;
        // It is thrown straight down, so any upward speed comes from the bounce. The highest value
        // is kept because gravity slows the rise again.
        for (int i = 0; i < 60; i++) { fx.Step(); maxUp = MathF.Max(maxUp, body.velocity.Y); }
        Assert.True(maxUp > 1f, $"highest upward speed {maxUp}");
    }
}

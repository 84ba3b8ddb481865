/*
 * Tests the feedback of fighting on the full first-person rig: the damage pointer, the knife's
 * delayed blow, weapon spread and the scope's spread marks. RigFixture supplies the world, the
 * player and the weapons; input is scripted for coming frames, and Step or Seconds then plays it.
 * A script entry must therefore be added before the frames that should see it.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Game.Tests.kits.firstperson;

[Collection(GameStaticsCollection.Name)]
public class CombatFeelTests
{
    [Theory]
    [InlineData(5f, 0f, true)]     // shooter to the right
    [InlineData(-5f, 0f, false)]   // to the left
    public void TheDamagePointerTurnsTowardTheShooter(float x, float z, bool right)
    {
        using var fx = new RigFixture();
        fx.Step(3);
        var shooter = new GameObject(fx.World, "shooter").transform;
        // The shooter is placed relative to the player along X alone, so the sign of x decides the
        // side.
        shooter.position = fx.Rig.Player.transform.position + new Vector3(x, 0f, z);
        fx.Rig.PlayerState.ApplyDamage(5f, shooter);
        fx.Step(1);
        var pointer = fx.Rig.Hud.DamagePointer!;
        Assert.True(pointer.color.a > 0.5f);
        Assert.Equal(right, pointer.rectTransform.anchoredPosition.X > 100f);
        Assert.Equal(!right, pointer.rectTransform.anchoredPosition.X < -100f);
        // The pointer has to fade out completely within this time.
        fx.Seconds(1.5f);
        Assert.Equal(0f, pointer.color.a);
    }

    [Fact]
    public void TheKnifeLandsItsBlowAfterTheSwingDelay()
    {
        // The start slot counts from 1 and the Weapons array from 0, so slot 1 is Weapons[0]; the
        // tests below pair 6 with 5 and 7 with 6.
        using var fx = new RigFixture(setup: r => r.Rack.startSlot = 1);
        var knife = fx.Rig.Weapons[0];
        var eye = fx.Rig.Camera.transform.position;
        var (_, health, _) = NpcFixture.Npc(fx.World, new Vector3(eye.X, eye.Y - 0.5f, 1.2f), 200f);
        fx.Step(3);
        fx.Script.Click(fx.Frame, MouseButton.Left);
        fx.Step(2);
        // Two frames after the click the swing has begun but the blow has not landed. It must land
        // once the weapon's own delay has passed, with 0.05 seconds to spare, and it does not
        // count as a shot.
        Assert.Equal(200f, health.hitPoints);
        fx.Seconds(knife.meleeSwingDelay + 0.05f);
        Assert.Equal(200f - knife.damage * knife.damageMult, health.hitPoints);
        Assert.Equal(0, knife.shotsFired);
    }

    [Fact]
    public void SpreadOpensWhileFiringAndClosesTighterWhenAimedAndCrouched()
    {
        using var fx = new RigFixture(setup: r => r.Rack.startSlot = 6);
        var m4 = fx.Rig.Weapons[5];
        fx.Seconds(1f);
        float rest = m4.shotSpread;
        Assert.Equal(m4.baseSpread, rest, 3);
        // The button is held for 30 frames, the same number that are stepped next, so the spread
        // is read at the end of the burst.
        fx.Script.MouseDown(fx.Frame, MouseButton.Left).MouseUp(fx.Frame + 30, MouseButton.Left);
        fx.Step(30);
        Assert.True(m4.shotSpread > rest + 1f, $"{m4.shotSpread} after a burst from {rest}");
        fx.Seconds(1.5f);
        Assert.Equal(rest, m4.shotSpread, 3);

        // Crouch stays on after its key is released, but aiming needs the button held, so no
        // release is scripted for it. The two factors multiply, which makes the aimed and crouched
        // spread the product of both with the base.
        fx.Script.KeyDown(fx.Frame, Key.C).KeyUp(fx.Frame + 1, Key.C).MouseDown(fx.Frame, MouseButton.Right);
        fx.Seconds(2f);
        Assert.True(fx.Rig.PlayerState.zoomed && fx.Rig.Walker.crouched);
        Assert.Equal(m4.baseSpread * m4.aimSpreadFactor * m4.crouchSpreadFactor, m4.shotSpread, 3);
    }

    [Fact]
    public void TheScopeMarksAShotsOpenSpreadUntilItHasClosed()
    {
        using var fx = new RigFixture(setup: r => r.Rack.startSlot = 7);
        var sniper = fx.Rig.Weapons[6];
        fx.Script.MouseDown(fx.Frame, MouseButton.Right);
        // Leaves time for the zoom to finish; with no shot fired yet, the marks must be hidden.
        fx.Seconds(1.5f);
        var bloom = fx.Rig.Hud.ScopeBloom!;
        Assert.True(sniper.zoomIsScope && fx.Rig.PlayerState.zoomed);
        Assert.False(bloom.activeInHierarchy);

        fx.Script.Click(fx.Frame, MouseButton.Left);
        fx.Step(2);
        Assert.Equal(1, sniper.shotsFired);
        Assert.True(bloom.activeInHierarchy);
        // Where a 2-degree cone meets a narrow lens: far out from the middle, not at the crosshair.
        var top = bloom.transform.GetChild(0) as RectTransform;
        Assert.True(top!.anchoredPosition.Y > 60f, $"mark at {top.anchoredPosition.Y}");

        fx.Seconds(4f);
        Assert.False(bloom.activeInHierarchy);
    }
}

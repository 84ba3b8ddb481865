/*
 * Tests the player's health: the one-time revive offer, god mode, the health factor, the
 * alternative voice and the fade at death. Level builds a bare player with a level controller and
 * a hidden panel, while the tests of the fade and the health bar use the full RigFixture. Settings
 * are read from the preference store, which must be filled before the player starts. The flag
 * firstTime stays true until the revive offer has been made, and it decides how a heavy hit ends.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.kits.firstperson;

[Collection(GameStaticsCollection.Name)]
public class FirstPersonPlayerTests
{
    /// <summary>
    /// The store is registered and the controller made before the player, and one step lets them
    /// start. The caller owns the returned world and must dispose of it.
    /// </summary>
    static (GameWorld world, FirstPersonPlayer player, GameObject panel) Level(float hitPoints, Action<PrefsStore>? prefs = null)
    {
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        var store = PrefsStore.InMemory();
        prefs?.Invoke(store);
        world.Services.Set(store);
        var panel = new GameObject(world, "Revive panel");
        panel.SetActive(false);
        new GameObject(world, "Level controller").AddComponent<Gameplay_Script_Handler>(g => g.revivePanel = panel);
        var player = new GameObject(world, "Player").AddComponent<FirstPersonPlayer>(p => p.hitPoints = p.maximumHitPoints = hitPoints);
        world.Step(1f / 60f);
        return (world, player, panel);
    }

    [Fact]
    public void TheRevivePanelShowsOnceWhenAHitTakesThePlayerTo25OrLess()
    {
        var (world, player, panel) = Level(30f);
        using var _ = world;
        // 30 - 10 = 20 is under the limit of 25, so the panel shows, time almost stops and
        // firstTime is cleared.
        player.ApplyDamage(10f, null);
        Assert.True(panel.activeSelf);
        Assert.Equal(0.00001f, world.Time.TimeScale);
        Assert.False(player.firstTime);

        // Closes the panel and restores time by hand. The next hit goes from 20 to 15, still under
        // the limit, but the offer has been used up.
        panel.SetActive(false);
        world.Time.TimeScale = 1f;
        player.ApplyDamage(5f, null);
        Assert.Equal(15f, player.hitPoints);
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Theory]
    [InlineData(100f, 74f, false)]
    [InlineData(100f, 75f, true)]
    [InlineData(26f, 1f, true)]
    public void TheRevivePanelWaitsForTheThreshold(float start, float damage, bool shown)
    {
        var (world, player, panel) = Level(start);
        using var _ = world;
        player.ApplyDamage(damage, null);
        Assert.Equal(shown, panel.activeSelf);
        Assert.Equal(!shown, player.firstTime);
    }

    [Fact]
    public void AHitThatWouldKillWhenThePanelIsOfferedLeavesOneHitPoint()
    {
        var (world, player, panel) = Level(20f);
        using var _ = world;
        // 20 - 30 would be fatal, but this hit also triggers the offer, so health stops at 1. With
        // the offer spent, the next hit kills.
        player.ApplyDamage(30f, null);
        Assert.True(panel.activeSelf);
        Assert.Equal(1f, player.hitPoints);
        Assert.False(player.dead);
        player.ApplyDamage(5f, null);
        Assert.True(player.dead);
    }

    [Theory]
    [InlineData(null, 30f)]
    [InlineData(0, 30f)]
    [InlineData(1, 50f)]
    [InlineData(2, 30f)]
    public void GodModeOneMakesThePlayerTakeNoDamage(int? godMode, float expected)
    {
        var (world, player, _) = Level(50f, s => { if (godMode.HasValue) s.SetInt("GodMode", godMode.Value); });
        using var __ = world;
        player.ApplyDamage(20f, null);
        Assert.Equal(expected, player.hitPoints);
        Assert.Equal(godMode == 1, player.invulnerable);
    }

    [Theory]
    [InlineData(null, 100f)]
    [InlineData(1, 100f)]
    [InlineData(3, 300f)]
    public void HealthFactorMultipliesHitPointsAndTheirMaximum(int? factor, float expected)
    {
        var (world, player, _) = Level(100f, s => { if (factor.HasValue) s.SetInt("healthFactor", factor.Value); });
        using var __ = world;
        Assert.Equal(expected, player.hitPoints);
        Assert.Equal(expected, player.maximumHitPoints);
    }

    [Fact]
    public void TheAlternativeVoiceReplacesDeathJumpAndPainSounds()
    {
        GameWorld.ResetGameStatics();
        using var world = new GameWorld(seed: 1);
        var store = PrefsStore.InMemory();
        store.SetInt("characterPrefs", 1);
        world.Services.Set(store);
        // Separate clip objects, because Assert.Same compares references: each check shows which
        // clip was put in place.
        var female = new Engine.Audio.AudioClip("f death", new float[8], 1, 8000);
        var jump = new Engine.Audio.AudioClip("f jump", new float[8], 1, 8000);
        var male = new Engine.Audio.AudioClip("m", new float[8], 1, 8000);
        var player = new GameObject(world, "Player").AddComponent<FirstPersonPlayer>(p =>
        {
            p.die = p.painBig = p.painLittle = p.jumpfx = male;
            p.dieFemale = female;
            p.jumpFemale = jump;
        });
        world.Step(1f / 60f);
        Assert.Same(female, player.die);
        Assert.Same(jump, player.jumpfx);
        // Both pain sounds take the jump clip of this voice.
        Assert.Same(jump, player.painLittle);
        Assert.Same(jump, player.painBig);
    }

    [Fact]
    public void WithoutALevelControllerThereIsNoPanelAndTimeRunsOn()
    {
        using var fx = new RigFixture();
        fx.Step(2);
        // The rig's player has 100 hit points, so 10 are left, well under the limit. With no level
        // controller the offer is not made and stays unused.
        fx.Rig.PlayerState.ApplyDamage(90f, null);
        Assert.True(fx.Rig.PlayerState.firstTime);
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Fact]
    public void DeathFadesToBlackForOnePointTwoSecondsBeforeTheReport()
    {
        using var fx = new RigFixture();
        fx.Step(5);
        int reports = 0;
        fx.Rig.PlayerState.onDeathFaded += () => reports++;
        // The revive panel was offered earlier in the level, so time runs on.
        fx.Rig.PlayerState.firstTime = false;
        fx.Rig.PlayerState.ApplyDamage(150f, null);
        Assert.True(fx.Rig.PlayerState.dead);
        // The fade darkens the view but never to full black: no black frame before the cut.
        var fade = fx.World.Scenes.FindObjectsOfType<Cellblock.Engine.UI.Image>(true).Single(i => i.name == "Fade");
        float darkest = 0f;
        // These 66 frames end just short of the fade's end, so no report may have come yet; the
        // next 0.2 seconds go past it.
        for (int i = 0; i < 66; i++) { fx.Step(1); darkest = MathF.Max(darkest, fade.color.a); }
        Assert.Equal(0, reports);
        Assert.InRange(darkest, 0.6f, 0.9f);
        fx.Seconds(0.2f);
        Assert.Equal(1, reports);
        Assert.True(fade.color.a < 1f);
        // Hitting a dead player must not start a second fade or a second report.
        fx.Rig.PlayerState.ApplyDamage(10f, null);
        fx.Seconds(2f);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void AHitTurnsTheHealthBarRedWhenThePanelIsOffered()
    {
        // The controller is added during setup because the offer is only made when a level has
        // one.
        using var fx = new RigFixture(setup: r => new GameObject(r.Root.World, "Level controller").AddComponent<Gameplay_Script_Handler>());
        fx.Step(2);
        var bar = fx.Rig.Hud.healthFill!;
        var healthy = bar.color;
        fx.Rig.PlayerState.ApplyDamage(80f, fx.Rig.Player.transform);
        fx.Step(1);
        Assert.NotEqual(healthy, bar.color);
        // 100 - 80 leaves 20 of 100, a fifth of the bar.
        Assert.Equal(0.2f, bar.fillAmount, 2);
    }
}

using System.Numerics;
using Cellblock.Content.Hud;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.Story;

/// <summary>The sneaking level's screen effect: it comes while a guard is after the player and goes when none is.</summary>
[Collection("GameStatics")]
public class StorySneakTests
{
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    [Fact]
    public void LevelEightsSeenMarkSlidesIntoTheZoneWhileAGuardIsAfterThePlayerAndLeavesWhenHeFalls()
    {
        using var world = SceneWorld.StartLevel(seed: 2, mode: 0, level: 8);
        world.RunFrames(900);
        var effect = world.Scenes.FindObjectsOfType<SeenScreenEffect>(false).Single();
        var mark = effect.mark!;
        Assert.Equal(SeenScreenEffectHud.MarkName, mark.gameObject.name);
        Assert.Single(world.Scenes.FindObjectsOfType<Detecting_ImageEffects>(false));
        Assert.False(effect.seen);
        Assert.False(mark.gameObject.activeInHierarchy);

        // Standing up right in front of a guard: he goes for the player.
        var guard = Gsh.aiControllers.First(b => b.gameObject.name == "Night Guard Orr");
        Gsh.playerTransform!.position = guard.transform.position + guard.transform.forward * 1.5f;
        for (int i = 0; i < 240 && !effect.seen; i++) world.RunFrames(1);
        Assert.True(effect.seen, "the guard in front never took the player as his target");
        world.RunFrames(40);
        Assert.True(mark.gameObject.activeInHierarchy);
        Assert.Equal(1.05f, mark.localScale.X, 3);
        Assert.All(effect.glow, g => Assert.True(g.color.a > 0.2f, $"edge alpha {g.color.a}"));

        // Every guard down: the mark slides back out of the zone and the edges fade.
        foreach (var b in Gsh.aiControllers.Where(b => !b.isDead).ToList()) b.TakeHit(Gsh.playerTransform.GetComponent<Cellblock.Game.kits.thirdperson.MeleeManager>()!, 10_000f, Vector3.Zero, 0f);
        world.RunFrames(60);
        Assert.False(effect.seen);
        Assert.False(mark.gameObject.activeInHierarchy);
        Assert.Equal(1f, mark.localScale.X, 3);
    }
}

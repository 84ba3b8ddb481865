/*
 * Tests that the splash scene plays the movie of its first set flag and then loads the menu. Each
 * row gives the flags and the expected file; the scene callback copies the flags to the component,
 * and three frames are enough for the movie and the scene change. The test world's movie player
 * records what it was asked to play.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

[Collection(GameStaticsCollection.Name)]
public class SplashVideoTests
{
    [Theory]
    [InlineData(new[] { false, true, false, false, false }, "Arlo.mp4")]
    [InlineData(new[] { false, false, true, false, true }, "Brume.mp4")]
    [InlineData(new[] { true, true, true, true, true }, "Quenby.mp4")]
    [InlineData(new[] { false, false, false, false, true }, "Dovet.mp4")]
    [InlineData(new[] { false, false, false, false, false }, null)]
    public void TheFirstTrueFlagPlaysThenTheMenuLoads(bool[] flags, string? expected)
    {
        using var world = FrontendWorld.New();
        bool menuBuilt = false;
        world.Scenes.Register("Boot", _ => new GameObject(world, "Splash").AddComponent<SplashVideo>(s =>
        {
            // The array follows the order in which the flags are tried. With Brume and Dovet both
            // set, Brume plays; with no flag set nothing plays, and the menu still loads.
            s.quenbySplash = flags[0]; s.arloSplash = flags[1]; s.brumeSplash = flags[2]; s.cindralSplash = flags[3]; s.dovetSplash = flags[4];
        }));
        world.Scenes.Register("Menu", _ => menuBuilt = true);
        world.LoadSceneNow("Boot");
        world.RunFrames(3, FrontendWorld.Frame);

        var player = (InstantMoviePlayer)world.Services.Require<IMoviePlayer>();
        Assert.Equal(expected == null ? [] : new[] { expected }, player.Played);
        Assert.True(menuBuilt);
        Assert.Equal("Menu", world.Scenes.ActiveScene.name);
    }
}

/*
 * Checks that the icon's rocking follows a fixed timetable and halts under the pause scale, by
 * running frames of a fixed length and reading the Z angle.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.player;

public class GamePlayAnimationsTests
{
    const float Dt = 0.05f;

    /// <summary>
    /// Wrapping to the signed range lets a turn of 350 degrees read as -10.
    /// </summary>
    static float Z(GameObject go) => MathUtil.Wrap180(go.transform.localEulerAngles.Z);

    [Fact]
    public void RocksBetweenTenAndMinusTenForeverAsYoyo()
    {
        using var world = new GameWorld(seed: 1);
        var icon = new GameObject(world, "icon", rect: true);
        icon.AddComponent<GamePlayAnimations>();
        (int frames, float z)[] keys = [(20, 10f), (34, -10f), (48, 10f), (68, 0f), (88, 10f), (102, -10f)];
        // One pass takes 34 frames: 20 up to 10 degrees (1 s), then 14 down to -10 (0.7 s). The
        // yoyo runs it backwards, reaching 10 at 48 and 0 at 68, and then forwards again. The keys
        // are absolute frames, hence the subtraction.
        int done = 0;
        foreach (var (frames, z) in keys)
        {
            world.RunFrames(frames - done, Dt);
            done = frames;
            Assert.Equal(z, Z(icon), 0);
        }
    }

    [Fact]
    public void StandsStillWhileThePauseHolds()
    {
        using var world = new GameWorld(seed: 1);
        var icon = new GameObject(world, "icon", rect: true);
        icon.AddComponent<GamePlayAnimations>();
        world.RunFrames(10, Dt);
        float before = Z(icon);
        Assert.InRange(before, 1f, 10f);

        world.Time.TimeScale = 1e-7f;
        world.RunFrames(100, Dt);
        Assert.Equal(before, Z(icon), 3);

        world.Time.TimeScale = 1f;
        world.RunFrames(5, Dt);
        Assert.NotEqual(before, Z(icon), 1);
    }
}

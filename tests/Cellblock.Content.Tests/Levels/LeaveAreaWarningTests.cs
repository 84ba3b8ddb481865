using System.Numerics;
using Cellblock.Content.Autoplay;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Levels;

/// <summary>The edge of a level's area is announced on screen before crossing it fails the level.</summary>
[Collection("GameStatics")]
public class LeaveAreaWarningTests
{
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    static bool WarningDrawn(GameWorld world)
    {
        var items = new List<UiDrawItem>();
        world.GetSystem<UiSystem>().CollectDrawList(items);
        return items.Any(i => i.Graphic is Text t && t.text == LeaveAreaWarning.Message && i.Alpha > 0.5f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 5)]
    [InlineData(2, 3)]
    public void TheWarningShowsNearTheEdgeNotInsideAndTheEdgeStillFails(int mode, int level)
    {
        using var world = SceneWorld.StartLevel(seed: 6, mode: mode, level: level);
        world.RunFrames(900);
        Assert.False(Gsh.level_complete_or_fail_event);
        var warning = Gsh.levelHandler!.GetComponentsInChildren<LeaveAreaWarning>(true).Single();
        var box = warning.GetComponent<BoxCollider>()!;
        var centre = box.transform.position + box.center;
        var half = box.size / 2f;
        float floor = Gsh.playerTransform!.position.Y;
        // Along the longer side, so the point 2 m in is far from every other side.
        var axis = half.X >= half.Z ? Vector3.UnitZ : Vector3.UnitX;
        float reach = Vector3.Dot(half, axis);
        Vector3 At(float fromCentre) => new Vector3(centre.X, floor, centre.Z) + axis * fromCentre;

        Gsh.playerTransform.position = At(0f);
        world.RunFrames(30);
        Assert.False(WarningDrawn(world), "the warning shows in the middle of the area");

        Gsh.playerTransform.position = At(reach - 2f);
        world.RunFrames(30);
        Assert.True(WarningDrawn(world), "no warning 2 m from the edge");
        // The QA bot reads it off the screen as a player does.
        var senses = new BotSenses(world);
        senses.Update();
        Assert.True(senses.LeavingArea);
        Assert.InRange(warning.DistanceToEdge, 1.5f, 2.5f);
        Assert.False(Gsh.level_complete_or_fail_event);

        // Back inside, it goes; over the edge the level fails as before, and the warning gives way to the fail dialog.
        Gsh.playerTransform.position = At(reach - 8f);
        world.RunFrames(30);
        Assert.False(WarningDrawn(world));
        Gsh.playerTransform.position = At(reach + 3f);
        world.RunFrames(60);
        Assert.Equal("You left the area", Gsh.FailReason);
        Assert.False(WarningDrawn(world));
    }
}

/*
 * Moves a UI element in and out of a detecting zone and checks its scale over real engine frames.
 * The zone carries the component under test and the item only a collider, so the two cases differ
 * in nothing but the item's name. Each move is followed by two frames before the scale is read.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.scripting;

namespace Cellblock.Game.Tests.scripting;

public class ListMagnifierTests
{
    [Theory]
    [InlineData("Level 3", 1.05f)]
    [InlineData("Mode 1", 0.9f)]
    public void OnlyLevelEntriesGrowInsideTheZoneAndShrinkBackOnLeaving(string entry, float inside)
    {
        using var world = new GameWorld(1);
        world.Log.EchoToConsole = false;
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        var canvas = UiBuilder.Canvas(world);
        var zone = UiBuilder.Element(canvas.transform, UiPlace.At(0, 0, 500, 500, 200, 200), "Zone");
        zone.gameObject.AddComponent<Cellblock.Engine.Physics2D.BoxCollider2D>();
        zone.gameObject.AddComponent<Detecting_ImageEffects>();
        var item = UiBuilder.Element(canvas.transform, UiPlace.At(0, 0, 100, 520, 50, 50), entry);
        item.gameObject.AddComponent<Cellblock.Engine.Physics2D.BoxCollider2D>();
        // Starting at 0.9 shows that "Mode 1" is left alone and that "Level 3" goes 0.9, 1.05,
        // then 1 on leaving, not back to 0.9.
        item.localScale = new Vector3(0.9f);
        void Frames(int n) { for (int i = 0; i < n; i++) world.Step(1f / 60f); }
        Frames(2);
        item.anchoredPosition = new Vector2(560, 560);
        Frames(2);
        Assert.Equal(new Vector3(inside), item.localScale);
        item.anchoredPosition = new Vector2(1200, 560);
        Frames(2);
        Assert.Equal(new Vector3(inside == 1.05f ? 1f : 0.9f), item.localScale);
    }
}

/*
 * Checks where MinimapHud draws the icons of MinimapMarker objects on a 200 x 200 map area. Each
 * test builds a canvas, a player and markers in a world of its own and steps one frame, which
 * places the icons. The test then finds the single active Image under the area and compares its
 * anchoredPosition, measured from the map's centre, with the marker's place in the world.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.minimap;

namespace Cellblock.Game.Tests.kits.minimap;

public class MinimapHudTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]     // camera looks along +Z: a marker ahead is drawn above the player
    [InlineData(90f, -1f, 0f)]   // camera looks along +X: the same marker is now on the left
    [InlineData(180f, 0f, -1f)]
    public void MarkersTurnWithTheCameraAndLeaveWhenRemovedOrOutOfRange(float cameraYaw, float x, float y)
    {
        using var world = new GameWorld(seed: 1);
        var canvas = UiBuilder.Canvas(world, "HUD");
        var area = UiBuilder.Element(canvas.transform, UiPlace.Center(0f, 0f, 200f, 200f), "Map");
        var player = new GameObject(world, "Player");
        var cam = new GameObject(world, "Camera");
        cam.transform.rotation = MathUtil.FromEuler(0f, cameraYaw, 0f);
        // A range of 20 m fills half the map, 100 units, so one metre is 5 units and the marker 10
        // m ahead is drawn 50 from the centre.
        var hud = new GameObject(world, "Minimap").AddComponent<MinimapHud>(m => { m.player = player.transform; m.cameraTransform = cam.transform; m.mapArea = area; m.range = 20f; });
        var ahead = new GameObject(world, "Ahead").AddComponent<MinimapMarker>(m => m.iconColor = Color.green);
        ahead.transform.position = new Vector3(0f, 0f, 10f);
        var far = new GameObject(world, "Far").AddComponent<MinimapMarker>();
        // Far beyond the range and without clampToEdge, this marker must get no icon, so the count
        // below stays at 1.
        far.transform.position = new Vector3(0f, 0f, 500f);

        world.Step(1f / 60f);
        Assert.Equal(1, hud.VisibleIcons);
        var icon = area.GetComponentsInChildren<Image>().Single(i => i.gameObject.activeSelf);
        var at = ((RectTransform)icon.transform).anchoredPosition;
        Assert.Equal(x * 50f, at.X, 2);
        Assert.Equal(y * 50f, at.Y, 2);
        Assert.Equal(Color.green, icon.color);

        ahead.removeMarker();
        // The icon count is read only after another frame, in which the hud takes account of the
        // removal.
        world.Step(1f / 60f);
        Assert.Equal(0, hud.VisibleIcons);
    }

    // Out of range or right at the edge, a pinned icon is drawn whole inside the map, on the side it lies.
    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(300f, 300f)]
    [InlineData(-40f, 10f)]
    [InlineData(19.8f, 0f)]
    public void APinnedIconStaysWholeInsideTheMapOnItsSide(float x, float z)
    {
        using var world = new GameWorld(seed: 1);
        var canvas = UiBuilder.Canvas(world, "HUD");
        var area = UiBuilder.Element(canvas.transform, UiPlace.Center(0f, 0f, 200f, 200f), "Map");
        var player = new GameObject(world, "Player");
        // No camera is given, so the map does not turn: world x goes right and world z goes up,
        // which the direction check at the end relies on.
        var hud = new GameObject(world, "Minimap").AddComponent<MinimapHud>(m => { m.player = player.transform; m.mapArea = area; m.range = 20f; });
        var far = new GameObject(world, "Far").AddComponent<MinimapMarker>(m => { m.clampToEdge = true; m.iconSize = 16f; });
        far.transform.position = new Vector3(x, 0f, z);

        world.Step(1f / 60f);
        Assert.Equal(1, hud.VisibleIcons);
        var at = ((RectTransform)area.GetComponentsInChildren<Image>().Single(i => i.gameObject.activeSelf).transform).anchoredPosition;
        // Half the map less half the 16 unit icon is 100 - 8 = 92. Even the marker at 19.8 m, in
        // range and due at 99, is pulled in to that line.
        Assert.InRange(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)), 91.9f, 92.01f);
        // The direction from the centre must survive the pinning: (-40, 10) becomes (-92, 23).
        // Limiting each axis by itself would give (-92, 50) and fail.
        Assert.Equal(MathF.Atan2(z, x), MathF.Atan2(at.Y, at.X), 3);
    }
}

/*
 * Checks that choosing a card switches on its highlight frame and switches off the others, that an
 * index outside the array leaves them all off, and that an empty slot is logged without stopping
 * the loop. The handler is called directly, so no world step is needed.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.player;

public class HighlighterHandlerTests
{
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void OnlyTheChosenFrameIsOn(int card, bool[] expected)
    {
        using var world = new GameWorld(seed: 1);
        var row = new GameObject(world, "cards", rect: true);
        var frames = new GameObject[3];
        for (int i = 0; i < 3; i++) frames[i] = new GameObject(world, $"frame{i}", row.transform, rect: true);
        frames[1].SetActive(false);
        var handler = row.AddComponent<HighlighterHandler>(h => h.Highlighter = frames);

        // Choosing 1 first turns on the middle frame, which started off, and turns off the others.
        // The second call therefore has to undo an earlier choice, not just leave the initial
        // state alone.
        handler.TurnRepectivehighlighter(1);
        handler.TurnRepectivehighlighter(card);
        Assert.Equal(expected, frames.Select(f => f.activeSelf).ToArray());
    }

    [Fact]
    public void AMissingFrameIsLoggedAndTheRestStillSwitch()
    {
        using var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        var a = new GameObject(world, "a");
        var b = new GameObject(world, "b");
        // The empty slot comes before the chosen one, so b can only end up on if the handler
        // carries on past the gap.
        var handler = new GameObject(world, "row").AddComponent<HighlighterHandler>(h => h.Highlighter = [a, null, b]);
        handler.TurnRepectivehighlighter(2);
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        Assert.True(world.Log.Contains("Highlighter 1 is missing"));
    }
}

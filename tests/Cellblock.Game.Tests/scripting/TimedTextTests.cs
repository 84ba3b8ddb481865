/*
 * Drives three timed text components, a typewriter, a count-up and a hint rotator, by stepping a
 * world at 60 frames a second and reading what the Text shows. World() resets the game's statics
 * before it builds a world, and the shared collection keeps these tests from running in parallel
 * with others that touch the same statics. Watch turns many frames into the list of distinct texts
 * in the order they appeared.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.scripting;

namespace Cellblock.Game.Tests.scripting;

[Collection("GameStatics")]
public class TimedTextTests
{
    const float Frame = 1f / 60f;

    static (GameWorld world, Text text) World()
    {
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed: 9, log: new EngineLog { EchoToConsole = false });
        var text = new GameObject(world, "Text").AddComponent<Text>();
        return (world, text);
    }

    /// <summary>
    /// Records a text only when it differs from the last one recorded, so equal neighbours merge
    /// into one entry and a text that returns later is listed again.
    /// </summary>
    static List<string> Watch(GameWorld world, Text text, float seconds)
    {
        var seen = new List<string>();
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            world.Step(Frame);
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        return seen;
    }

    [Fact]
    public void TypewriterAppendsOneCharacterEveryEightyMillisecondsAfterWhatIsShown()
    {
        var (world, text) = World();
        using var _ = world;
        text.text = "A\n";
        var typer = text.gameObject.AddComponent<LetterTyping_Handler>(t => t.MyText = text);
        typer.startPrinting("Hey");
        // The first letter appears inside the call itself, before a frame has run.
        Assert.Equal("A\nH", text.text);
        // At 80 ms a letter, the next is due after 4.8 frames: four frames (67 ms) are too few,
        // six (100 ms) are enough.
        world.RunFrames(4);
        Assert.Equal("A\nH", text.text);
        world.RunFrames(2);
        Assert.Equal("A\nHe", text.text);
        world.RunFrames(20);
        Assert.Equal("A\nHey", text.text);
        // An empty string appends nothing and leaves the earlier text standing.
        typer.startPrinting("");
        world.RunFrames(10);
        Assert.Equal("A\nHey", text.text);
    }

    [Theory]
    [InlineData(3, "0,1,2,3")]
    [InlineData(1, "0,1")]
    [InlineData(0, "")]
    [InlineData(-4, "")]
    public void CountUpEndsOnItsTargetWhileEnlarged(int target, string shown)
    {
        var (world, text) = World();
        using var _ = world;
        text.text = "";
        var counter = text.gameObject.AddComponent<LetterTyping>(t => t.MyText = text);
        counter.startPrinting(target);
        bool enlarged = false;
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
            enlarged |= text.transform.localScale == new Vector3(1.6f);
            // Empty text is left out, so a target of zero or below, which never writes a number,
            // joins to "".
            if (text.text != "" && (seen.Count == 0 || seen[^1] != text.text)) seen.Add(text.text);
        }
        Assert.Equal(shown, string.Join(",", seen));
        Assert.Equal(target > 0, enlarged);
        // One second of frames is enough for the longest case to finish, and the scale must be
        // back to one by then.
        Assert.Equal(Vector3.One, text.transform.localScale);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void HintsChangeEveryTwoSecondsNeverRepeatAndReachEveryEntry(int count)
    {
        var (world, text) = World();
        using var _ = world;
        var hints = Enumerable.Range(0, count).Select(i => $"tip {i}").ToArray();
        text.gameObject.AddComponent<Hint_Populate_Data>(h => h.hint_data = hints);
        var seen = Watch(world, text, 200f);
        // 200 seconds at one change every two seconds gives about 100 entries. Because Watch
        // merges equal neighbours, repeated hints would show up here as a lower count.
        Assert.InRange(seen.Count, 99, 101);
        Assert.All(seen, s => Assert.StartsWith("Hint: tip ", s));
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        // Compared as sets, since the order is not fixed, only that each hint turns up at some
        // point.
        Assert.Equal(hints.Select(h => "Hint: " + h).ToHashSet(), seen.ToHashSet());
    }

    [Fact]
    public void ASingleHintStaysAndDisabledHintsShowNothing()
    {
        var (world, text) = World();
        using var _ = world;
        text.gameObject.AddComponent<Hint_Populate_Data>(h => h.hint_data = ["only"]);
        world.RunFrames(300);
        Assert.Equal("Hint: only", text.text);

        // The flag is static and so outlives this world; it is set before the second component is
        // added.
        Hint_Populate_Data.enableHints = false;
        var other = new GameObject(world, "Other").AddComponent<Text>();
        other.gameObject.AddComponent<Hint_Populate_Data>(h => h.hint_data = ["a", "b"]);
        world.RunFrames(300);
        Assert.Equal("", other.text);
    }
}

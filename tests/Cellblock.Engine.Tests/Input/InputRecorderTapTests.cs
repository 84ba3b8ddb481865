/*
 * Checks that presses which begin and end within one frame survive recording and replay, by
 * comparing what a live, then a replayed run reports.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Engine.Tests.Input;

public class InputRecorderTapTests
{
    /// <summary>
    /// Plays six frames and notes the presses of each. When wrap is given its result replaces
    /// source, which lets a recorder be built around the world it needs.
    /// </summary>
    static List<string> Watch(IInputSource source, Func<GameWorld, IInputSource>? wrap = null)
    {
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        world.Input.Source = wrap?.Invoke(world) ?? source;
        var input = world.Input;
        var seen = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            world.Step(1f / 60f);
            seen.Add($"{(input.GetKeyDown(Key.Space) ? "K" : "")}{(input.GetMouseButtonDown(MouseButton.Left) ? "M" : "")}{(input.GetButtonDown(GamepadButton.FaceDown) ? "P" : "")}");
        }
        return seen;
    }

    [Fact]
    public void TapsShorterThanAFrameAreRecordedAndReplayed()
    {
        // A length of 0 releases on the frame of the press, like the mouse pair on frame 3.
        const string script = """
            2 tap Space 0
            3 press left
            3 release left
            4 pad tap A 0
            """;
        var live = Watch(ScriptedInput.Parse(script));
        Assert.Equal(["", "", "K", "M", "P", ""], live);

        var written = new StringWriter();
        InputRecorder? recorder = null;
        Watch(ScriptedInput.Parse(script), w => recorder = new InputRecorder(w, ScriptedInput.Parse(script), written, []));
        // Closed before the text is read, so the recording is complete.
        recorder!.Close(null);
        var replayed = Watch(InputRecording.Parse(written.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList(), "test"));
        Assert.Equal(live, replayed);
    }
}

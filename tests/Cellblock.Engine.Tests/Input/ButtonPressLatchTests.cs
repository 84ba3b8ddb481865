using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Engine.Tests.Input;

public class ButtonPressLatchTests
{
    /// <summary>The desktop's shape: the held state is what a once-a-frame poll sees, presses also come from a raw queue.</summary>
    sealed class PolledMouseWithRawQueue : IInputSource, IRawButtonEvents
    {
        readonly ButtonPressLatch _latch = new(3);
        readonly Queue<(int Button, bool Down)> _raw = new();
        public readonly bool[] PolledDown = new bool[3];
        public bool Focused = true;

        public void Happens(MouseButton b, bool down) => _raw.Enqueue(((int)b, down));

        public bool TryNext(out int button, out bool down)
        {
            bool any = _raw.TryDequeue(out var e);
            (button, down) = e;
            return any;
        }

        public void Poll(InputState state, int frame)
        {
            Array.Copy(PolledDown, state.MouseButtons, 3);
            _latch.Drain(this, Focused);
            _latch.TakeInto(state.MouseButtonsPressed);
        }
    }

    static string Frame(InputSystem input, MouseButton b) =>
        $"{(input.GetMouseButtonDown(b) ? "D" : "")}{(input.GetMouseButton(b) ? "H" : "")}{(input.GetMouseButtonUp(b) ? "U" : "")}";

    [Theory]
    // Press and release between two polls: the poll never sees it down, the frame does, once.
    [InlineData("- - pu - -", "- - - - -", ",,DH,U,", ",,,,")]
    // A held click the poll sees as well: still one press, released when the poll says so.
    [InlineData("- p - u -", "- d d - -", ",DH,H,U,", ",,,,")]
    // The raw press is read a frame before the poll catches up: no second press when it does.
    [InlineData("- p - - u", "- - d d -", ",DH,H,H,U", ",,,,")]
    // Two clicks in two frames are two presses.
    [InlineData("pu - pu - -", "- - - - -", "DH,U,DH,U,", ",,,,")]
    // The right button keeps its own press.
    [InlineData("- PU - - -", "- - - - -", ",,,,", ",DH,U,,")]
    public void ARawPressCountsOnceForTheFrameItHappenedBefore(string raw, string polled, string left, string right)
    {
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        var mouse = new PolledMouseWithRawQueue();
        world.Input.Source = mouse;
        var rawFrames = raw.Split(' ');
        var polledFrames = polled.Split(' ');
        var seen = new List<string>();
        var seenRight = new List<string>();
        for (int f = 0; f < rawFrames.Length; f++)
        {
            foreach (char c in rawFrames[f])
                switch (c)
                {
                    case 'p': mouse.Happens(MouseButton.Left, true); break;
                    case 'u': mouse.Happens(MouseButton.Left, false); break;
                    case 'P': mouse.Happens(MouseButton.Right, true); break;
                    case 'U': mouse.Happens(MouseButton.Right, false); break;
                }
            mouse.PolledDown[0] = polledFrames[f] == "d";
            world.Step(1f / 60f);
            seen.Add(Frame(world.Input, MouseButton.Left));
            seenRight.Add(Frame(world.Input, MouseButton.Right));
        }
        Assert.Equal(left, string.Join(",", seen));
        Assert.Equal(right, string.Join(",", seenRight));
    }

    [Fact]
    public void PressesWhileTheWindowIsNotFocusedAreDropped()
    {
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        var mouse = new PolledMouseWithRawQueue { Focused = false };
        world.Input.Source = mouse;
        mouse.Happens(MouseButton.Left, true);
        mouse.Happens(MouseButton.Left, false);
        world.Step(1f / 60f);
        // Focus comes back: what was queued meanwhile was another window's click and is gone.
        mouse.Focused = true;
        world.Step(1f / 60f);
        Assert.False(world.Input.GetMouseButton(MouseButton.Left));
        mouse.Happens(MouseButton.Left, true);
        mouse.Happens(MouseButton.Left, false);
        world.Step(1f / 60f);
        Assert.True(world.Input.GetMouseButtonDown(MouseButton.Left));
    }
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Hud;

/// <summary>
/// Lets a click on an on-screen prompt act like its key: it wraps the world's input source and holds the prompt's
/// key down for a few frames after the click, as a tap on a touch button would.
/// </summary>
public sealed class ControlPromptInput : IInputSource
{
    /// <summary>Frames a tapped key stays down: long enough for every reader to see the press once.</summary>
    public const int TapFrames = 4;

    readonly IInputSource? _inner;
    readonly Dictionary<Key, int> _taps = new();

    ControlPromptInput(IInputSource? inner) => _inner = inner;

    /// <summary>The world's prompt input, put in front of its source the first time it is asked for.</summary>
    public static ControlPromptInput Of(GameWorld world)
    {
        if (world.Input.Source is ControlPromptInput mine) return mine;
        var wrapped = new ControlPromptInput(world.Input.Source);
        world.Input.Source = wrapped;
        return wrapped;
    }

    public void Tap(Key key) => _taps[key] = TapFrames;

    public void Poll(InputState state, int frame)
    {
        _inner?.Poll(state, frame);
        if (_taps.Count == 0) return;
        foreach (var key in _taps.Keys.ToArray())
        {
            int left = _taps[key] - 1;
            if (left > 0)
            {
                state.KeysDown.Add(key);
                _taps[key] = left;
            }
            else
            {
                state.KeysDown.Remove(key);
                _taps.Remove(key);
            }
        }
    }
}

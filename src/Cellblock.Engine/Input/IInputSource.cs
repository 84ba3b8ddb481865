namespace Cellblock.Engine.Input;

/// <summary>Fills the frame's raw input: the desktop's devices, or a script in headless runs.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state; <paramref name="state"/> holds last frame's with transient values cleared.</summary>
    void Poll(InputState state, int frame);
}

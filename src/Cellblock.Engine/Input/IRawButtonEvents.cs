namespace Cellblock.Engine.Input;

/// <summary>A queue of button edges read straight from the device, in the order they happened, between two frames.</summary>
public interface IRawButtonEvents
{
    /// <summary>Takes the next queued edge; false when none is left. <paramref name="button"/> is the engine's index.</summary>
    bool TryNext(out int button, out bool down);
}

namespace Cellblock.Engine.Platform;

/// <summary>Full-screen movie playback (the boot logo). Playback runs on real time, unaffected by the time scale.</summary>
public interface IMoviePlayer
{
    /// <summary>
    /// Plays the movie of that name (or file path). A movie already playing is stopped without its callback. <paramref name="finished"/> runs once when the movie ends or is skipped.
    /// </summary>
    void Play(string pathOrName, bool skippable = true, Action? finished = null);

    /// <summary>Ends a skippable movie now (its callback runs); ignored for unskippable ones.</summary>
    void Skip();

    bool isPlaying { get; }
}

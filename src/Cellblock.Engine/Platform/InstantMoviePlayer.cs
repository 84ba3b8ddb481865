/*
 * Runs each movie through a MovieClock with zero length, so it has started, ended and called back
 * before Play returns.
 */
using Cellblock.Engine.Core;
namespace Cellblock.Engine.Platform;

/// <summary>Headless stand-in: every movie finishes at once, inside <see cref="Play"/>; the names are recorded.</summary>
public sealed class InstantMoviePlayer : IMoviePlayer
{
    readonly MovieClock _clock;
    readonly List<string> _played = new();

    public InstantMoviePlayer(EngineLog? log = null) => _clock = new MovieClock(log);

    public IReadOnlyList<string> Played => _played;

    public bool isPlaying => _clock.IsPlaying;

    public void Play(string pathOrName, bool skippable = true, Action? finished = null)
    {
        _clock.Cancel();
        _played.Add(pathOrName);
        _clock.Start(pathOrName, 0f, skippable, finished);
        // Elapsed 0 >= Duration 0 already holds, so this finishes even an unskippable movie; a
        // throwing callback is logged by the clock.
        _clock.Advance(0f, false);
    }

    public void Skip() => _clock.Skip();
}

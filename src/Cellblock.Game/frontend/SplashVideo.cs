using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;

namespace Cellblock.Game.frontend;

/// <summary>Plays the logo movie of the first true flag full screen, then loads the menu (build index 1).</summary>
public sealed class SplashVideo : Behaviour
{
    public bool quenbySplash;
    public bool arloSplash;
    public bool brumeSplash;
    public bool cindralSplash;
    public bool dovetSplash;

    /// <summary>The movie file of the first true flag, or null when none is set.</summary>
    public string? ChosenVideo() =>
        quenbySplash ? "Quenby.mp4"
        : arloSplash ? "Arlo.mp4"
        : brumeSplash ? "Brume.mp4"
        : cindralSplash ? "Cindral.mp4"
        : dovetSplash ? "Dovet.mp4"
        : null;

    protected override void Start()
    {
        string? video = ChosenVideo();
        var player = World.Services.Get<IMoviePlayer>();
        if (video == null || player == null)
        {
            World.Scenes.LoadScene(1);
            return;
        }
        player.Play(video, skippable: true, finished: () => World.Scenes.LoadScene(1));
    }
}

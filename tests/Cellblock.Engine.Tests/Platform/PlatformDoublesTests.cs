using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
namespace Cellblock.Engine.Tests.Platform;

public class PlatformDoublesTests
{
    [Fact]
    public void HeadlessPlatformRegistersSafeServices()
    {
        using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        HeadlessPlatform.Register(world);

        var urls = world.Services.Require<IUrlOpener>();
        Assert.True(urls.Open("https://example.com/terms"));
        Assert.False(urls.Open("file:///etc/passwd"));
        // The refused address is not recorded, so the list holds what was accepted and not what
        // was asked for.
        Assert.Equal(new[] { "https://example.com/terms" }, ((LoggingUrlOpener)urls).Opened);

        var vibration = world.Services.Require<IVibration>();
        var shakes = new List<CameraShakeRequest>();
        vibration.ShakeRequested += shakes.Add;
        vibration.Vibrate(3f, 60f);          // clamped
        vibration.Vibrate(float.NaN, 1f);    // ignored
        // One request for two calls: strength 3 is cut to 1 and 60 seconds to the maximum, while
        // NaN raises no event.
        Assert.Equal(new[] { new CameraShakeRequest(1f, VibrationRequest.MaxSeconds) }, shakes);

        var movies = world.Services.Require<IMoviePlayer>();
        int finished = 0;
        movies.Play("logo", finished: () => finished++);
        // Nothing is shown, so the movie ends within Play and the callback has already run when it
        // returns.
        Assert.Equal(1, finished);
        Assert.False(movies.isPlaying);

        Assert.True(world.Services.Require<ISystemInfo>().SystemMemoryMB > 0);
    }

    [Fact]
    public void MovieClockEndsOnTimeOrOnSkipAndCallsBackOnce()
    {
        var log = new EngineLog { EchoToConsole = false };
        var clock = new MovieClock(log);
        int calls = 0;
        clock.Start("logo", 1f, skippable: false, () => calls++);
        clock.Advance(0.6f, skipRequested: true);   // not skippable
        Assert.True(clock.IsPlaying);
        // 0.6 + 0.6 passes the length of 1 second, so this call ends the movie.
        clock.Advance(0.6f, false);
        Assert.False(clock.IsPlaying);
        // Time and skips after the end must not call back a second time.
        clock.Advance(1f, true);
        Assert.Equal(1, calls);

        clock.Start("logo", 5f, skippable: true, () => throw new InvalidOperationException("boom"));
        clock.Advance(0.1f, skipRequested: true);
        Assert.False(clock.IsPlaying);
        // An exception from the callback is caught and logged, and the clock has stopped all the
        // same.
        Assert.Contains(log.Recent, l => l.Contains("boom"));

        clock.Start("a", 5f, true, () => calls++);
        clock.Cancel();                              // replaced by another movie: no callback
        // Nothing is playing after the cancel, so a skip has no movie to finish and the count
        // stays at 1.
        clock.Skip();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The figure is in kB and is divided by 1024 with the fraction dropped: 16318748 / 1024 =
    /// 15936.3 gives 15936. The line may stand anywhere in the text, and without it the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318748 kB\nMemFree:         1234 kB\n", 15936)]
    [InlineData("MemFree: 10 kB\nMemTotal: 2048 kB", 2)]
    [InlineData("MemFree: 10 kB", null)]
    public void MemInfoTotalInMegabytes(string text, int? mb)
    {
        Assert.Equal(mb, HostSystemInfo.ParseMemInfoMB(text));
    }
}

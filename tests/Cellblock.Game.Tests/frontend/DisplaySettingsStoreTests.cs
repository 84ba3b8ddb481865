/*
 * Checks that display settings survive a restart, that bad stored values are brought into range,
 * and that the settings dialog's step buttons stop at their limits. The store tests share one
 * path: put values in the world's PrefsStore, call GameSettings.Apply, then read
 * DisplaySettings.Of for that world. The step tests use a bare DisplaySettings and need neither
 * world nor store.
 */
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.frontend;
using Cellblock.Game.core;

namespace Cellblock.Game.Tests.frontend;

[Collection(GameStaticsCollection.Name)]
public class DisplaySettingsStoreTests
{
    [Fact]
    public void ChangesAreStoredAndTheNextRunStartsWithThem()
    {
        // A new GUID in the name keeps parallel or repeated runs from reading each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"cellblock-display-{Guid.NewGuid():N}.db");
        try
        {
            using (var world = FrontendWorld.New())
            {
                var store = PrefsStore.Open(path, world.Log);
                // The file store must replace the world's own store before Apply, or the changes
                // below would not reach the file.
                world.Services.Set(store);
                GameSettings.Apply(world);
                var d = DisplaySettings.Of(world);
                d.Mode = WindowMode.FullScreen;
                d.SetResolution(1600, 900);
                d.VSync = false;
                d.FrameCap = 144;
                d.RenderScale = 0.6f;
                d.InterfaceScale = 1.1f;
                // The full-screen key goes through the same settings, so it is stored too.
                d.ToggleFullScreen();
                // Closed before the second world opens the same path, so what that world reads has
                // come from the file.
                store.Dispose();
            }
            using (var world = FrontendWorld.New())
            {
                world.Services.Set(PrefsStore.Open(path, world.Log));
                GameSettings.Apply(world);
                var d = DisplaySettings.Of(world);
                // Windowed, although FullScreen was set first: the toggle came last and turned it
                // back. The other values come back as they were set.
                Assert.Equal((WindowMode.Windowed, 1600, 900, (bool?)false, 144, (float?)0.6f, 1.1f),
                    (d.Mode, d.Width, d.Height, d.VSync, d.FrameCap, d.RenderScale, d.InterfaceScale));
                // Loading stored values raises Version, whereas applying an empty store leaves it
                // at 0, as ReadingTheStoreDoesNotWriteItBack checks.
                Assert.True(d.Version > 0);
                // Back to the level's own values: the keys go, so a later level change is followed again.
                d.VSync = null;
                // For VSync and render scale, null means following the level, and it is stored as
                // a missing key rather than as a value.
                d.RenderScale = null;
                var store = world.Store();
                Assert.False(store.HasKey(MyGameConstants.VSyncKey));
                Assert.False(store.HasKey(MyGameConstants.RenderScaleKey));
            }
        }
        finally
        {
            // The trailing wildcard also removes side files whose names begin with the database
            // name; being in finally, it runs after a failed assert too.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }

    /// <summary>
    /// Each row pairs a write of a bad value with the check of what must come out. Numbers out of
    /// range go to the nearest limit, such as width 0 to 640 and height 100000 to 4320, while
    /// values with no usable meaning fall back to the default, such as text for a width or NaN for
    /// a scale. The frame cap does both: -30 becomes 0, no cap, but 5 becomes 30.
    /// </summary>
    public static TheoryData<Action<PrefsStore>, Action<DisplaySettings>> BadValues => new()
    {
        { s => s.SetInt(MyGameConstants.WindowModeKey, 7), d => Assert.Equal(WindowMode.Windowed, d.Mode) },
        { s => s.SetInt(MyGameConstants.WindowModeKey, -1), d => Assert.Equal(WindowMode.Windowed, d.Mode) },
        { s => { s.SetInt(MyGameConstants.ResolutionWidthKey, 0); s.SetInt(MyGameConstants.ResolutionHeightKey, 100000); }, d => Assert.Equal((640, 4320), (d.Width, d.Height)) },
        { s => s.SetString(MyGameConstants.ResolutionWidthKey, "wide"), d => Assert.Equal(DisplaySettings.DefaultWidth, d.Width) },
        { s => s.SetInt(MyGameConstants.VSyncKey, 5), d => Assert.Null(d.VSync) },
        { s => s.SetInt(MyGameConstants.FrameCapKey, -30), d => Assert.Equal(0, d.FrameCap) },
        { s => s.SetInt(MyGameConstants.FrameCapKey, 5), d => Assert.Equal(30, d.FrameCap) },
        { s => s.SetFloat(MyGameConstants.RenderScaleKey, float.NaN), d => Assert.Null(d.RenderScale) },
        { s => s.SetFloat(MyGameConstants.RenderScaleKey, 9f), d => Assert.Equal(1f, d.RenderScale) },
        { s => s.SetFloat(MyGameConstants.InterfaceScaleKey, 0f), d => Assert.Equal(0.8f, d.InterfaceScale) },
        { s => s.SetFloat(MyGameConstants.InterfaceScaleKey, float.PositiveInfinity), d => Assert.Equal(1f, d.InterfaceScale) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadStoredValueIsClampedAtStart(Action<PrefsStore> store, Action<DisplaySettings> check)
    {
        using var world = FrontendWorld.New();
        // The bad value goes in before Apply, because Apply is what reads the store into the
        // settings.
        store(world.Store());
        GameSettings.Apply(world);
        check(DisplaySettings.Of(world));
    }

    /// <summary>
    /// Guards against defaults being saved merely by starting: a stored default would look like a
    /// choice the player had made.
    /// </summary>
    [Fact]
    public void ReadingTheStoreDoesNotWriteItBack()
    {
        using var world = FrontendWorld.New();
        GameSettings.Apply(world);
        Assert.False(world.Store().HasKey(MyGameConstants.WindowModeKey));
        Assert.Equal(0, DisplaySettings.Of(world).Version);
    }

    [Theory]
    [InlineData(0, 0, 1700, 1000, 1, 1920, 1080)]   // off the list: steps from the nearest
    [InlineData(0, 0, 1280, 720, -1, 1280, 720)]    // the smallest stays
    [InlineData(1920, 1080, 1920, 1080, 1, 1920, 1080)] // nothing larger than the monitor
    [InlineData(1600, 900, 1280, 720, 1, 1366, 768)]
    public void ResolutionStepsStayOnTheMonitor(int monW, int monH, int w, int h, int dir, int ew, int eh)
    {
        // In the rows with a 0 by 0 monitor the size sets no limit, so 1920 by 1080 can be
        // reached; with 1920 by 1080 given, a step up from that size stays put.
        var d = new DisplaySettings { MonitorWidth = monW, MonitorHeight = monH };
        d.SetResolution(w, h);
        DisplayChoices.StepResolution(d, dir);
        Assert.Equal((ew, eh), (d.Width, d.Height));
    }

    [Fact]
    public void TheOtherChoicesStepThroughTheirValuesAndStopAtTheEnds()
    {
        var d = new DisplaySettings();
        // Starts from no cap, so one step up gives 30. Of the two steps down, the first returns to
        // "None" and the second must stay there.
        DisplayChoices.StepFrameCap(d, 1);
        Assert.Equal("30 fps", DisplayChoices.FrameCapLabel(d));
        DisplayChoices.StepFrameCap(d, -1);
        DisplayChoices.StepFrameCap(d, -1);
        Assert.Equal("None", DisplayChoices.FrameCapLabel(d));

        // The level's own scale sits below the smallest number, so a step up from it gives 0.5 and
        // a step down returns to it.
        DisplayChoices.StepRenderScale(d, 1);
        Assert.Equal(0.5f, d.RenderScale);
        DisplayChoices.StepRenderScale(d, -1);
        Assert.Equal("Auto (level)", DisplayChoices.RenderScaleLabel(d));

        // Three steps for three states: a choice that wrapped round would be back at null, but
        // this one stays at false.
        DisplayChoices.StepVSync(d, 1);
        DisplayChoices.StepVSync(d, 1);
        DisplayChoices.StepVSync(d, 1);
        Assert.Equal(false, d.VSync);

        DisplayChoices.StepMode(d, 1);
        Assert.Equal("Desktop size", DisplayChoices.ResolutionLabel(d));
        // A step of 5 overshoots the list and must land on its last entry instead of failing or
        // wrapping.
        DisplayChoices.StepMode(d, 5);
        Assert.Equal(WindowMode.FullScreen, d.Mode);

        for (int i = 0; i < 6; i++) DisplayChoices.StepInterfaceScale(d, 1);
        Assert.Equal("120%", DisplayChoices.InterfaceScaleLabel(d));
    }
}

/*
 * Checks scene scripting on three fronts: the timed animator repertoire, cutscenes started by a
 * trigger volume, and the camera and subtitle player inside a cutscene. Each test builds a small
 * world in a MeleeFixture, adds the component under test, advances time with Run or Step and then
 * reads the resulting state. The trigger tests share MidCutSceneLevel, which returns a Level
 * bundle, and State, which folds counter, cutscene and trigger into one comparable tuple. Recorder
 * supplies the history the repertoire test needs, since the final state alone would not show order
 * or timing.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.Tests.kits.thirdperson;
using Cellblock.Game.core;
using Cellblock.Game.frontend;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;

namespace Cellblock.Game.Tests.scripting;

/// <summary>
/// xUnit runs tests of one collection one after another, which matters because the game code under
/// test keeps static state.
/// </summary>
[Collection("GameStatics")]
public class CutSceneTests
{
    /// <summary>
    /// Logs one entry per controller change, not one per frame. Because _last begins as null, the
    /// first entry is the controller the animator started with, so real switches begin at index 1.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<(float at, AnimatorController? controller, string? trigger, Vector3 spot)> switches = new();
        AnimatorController? _last;

        protected override void LateUpdate()
        {
            var a = GetComponent<Animator>()!;
            if (a.runtimeAnimatorController == _last) return;
            _last = a.runtimeAnimatorController;
            string? fired = null;
            // The loop keeps the last trigger found set, and HasParameter guards the read for
            // controllers that lack the name. A null result means the switch fired nothing.
            foreach (var t in new[] { "t0", "t1", "t2" }) if (a.HasParameter(t) && a.GetBool(t)) fired = t;
            switches.Add((World.Time.Time, _last, fired, transform.position));
        }
    }

    static AnimatorController Controller(string name) =>
        new AnimatorControllerBuilder(name).Trigger("t0").Trigger("t1").Trigger("t2").State("Idle").Build();

    [Fact]
    public void TheRepertoireCyclesOneTwoZeroAtTenToTwentySecondsFiringOnlyMarkedTriggers()
    {
        // The seed is fixed so that the waits drawn between switches repeat from run to run, which
        // the count and spread checks below depend on.
        using var f = new MeleeFixture(seed: 7);
        var controllers = new[] { Controller("exercise"), Controller("cards"), Controller("lean") };
        var spot = new GameObject(f.World, "Bench").transform;
        spot.position = new Vector3(4f, 0f, 2f);
        var go = new GameObject(f.World, "Inmate");
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controllers[0]);
        var rec = go.AddComponent<Recorder>();
        go.AddComponent<changeAnimators>(c =>
        {
            // The five arrays are parallel, indexed by controller. Index 1 has the "/" key and a
            // spot, so it moves the inmate without a trigger; index 2 has a normal key and no
            // spot, so it fires t2 and stays put.
            c.animators = controllers;
            c.keys = ["go", "/", "go"];
            c.values = [1, 1, 1];
            c.triggerKey = ["t0", "t1", "t2"];
            c.AnimTransform = [null, spot, null];
        });
        f.Run(75f);

        // The starting controller is skipped, so the expected cycle begins at index 1 and wraps to
        // 0 after 2.
        var order = rec.switches.Skip(1).Select(s => Array.IndexOf(controllers, s.controller)).ToList();
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }.Take(order.Count), order);
        // Waits of at least 10 seconds allow at most 7 switches in 75 seconds; reaching 4 needs an
        // average wait of no more than 18.75.
        Assert.InRange(order.Count, 4, 7);
        var times = rec.switches.Select(s => s.at).ToList();
        // The 0.05 margin absorbs the frame step, as a switch can be seen only on a frame
        // boundary.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 10f - 0.05f, 20f + 0.05f);
        // Pairs each switch time with the next, leaving out the starting entry. More than one
        // distinct gap shows that the wait is not a constant.
        Assert.True(times.Skip(1).Zip(times.Skip(2), (a, b) => b - a).Distinct().Count() > 1);

        var first = rec.switches[1];
        Assert.Null(first.trigger);                     // "/" key: controller and spot change, no trigger
        Assert.Equal(spot.position, first.spot);
        Assert.Equal("t2", rec.switches[2].trigger);
        Assert.Equal(spot.position, rec.switches[2].spot); // no spot: stays where the last one put it
    }

    [Fact]
    public void OneControllerIsReportedAndNeverCycles()
    {
        using var f = new MeleeFixture();
        var go = new GameObject(f.World, "Inmate");
        var only = Controller("only");
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = only);
        go.AddComponent<changeAnimators>(c => { c.animators = [only]; c.keys = ["/"]; c.values = [-1]; c.triggerKey = [""]; c.AnimTransform = [null]; });
        // 25 seconds is longer than the longest wait of 20, so a cycling component would have
        // acted by now.
        f.Run(25f);
        Assert.True(f.World.Log.Contains("needs at least two controllers"));
        Assert.Same(only, go.GetComponent<Animator>()!.runtimeAnimatorController);
    }

    /// <summary>
    /// Level is not disposable itself, so the test that receives it must dispose F.
    /// </summary>
    sealed class Level
    {
        public required MeleeFixture F;
        public required LevelHandler Handler;
        public required GameObject CutScene;
        public required GameObject Trigger;
        public required ThirdPersonRig Player;
    }

    /// <summary>
    /// Builds level 4 with one 8-second cutscene, initially off, and a trigger volume at the
    /// origin. The player starts at x = -10, well outside the box's span of -1 to 1, and a short
    /// run lets everything start before a test moves anyone.
    /// </summary>
    static Level MidCutSceneLevel(int seed = 1)
    {
        var f = new MeleeFixture(seed);
        var gsh = f.Controller(4);
        var cut = new GameObject(f.World, "Cutscene 0");
        cut.SetActive(false);
        var handler = new GameObject(f.World, "Level 4").AddComponent<LevelHandler>(l => { l.CutScenes = [cut]; l.CutSceneTimer = [8f]; });
        gsh.levelHandler = handler;
        var trigger = new GameObject(f.World, "Cutscene trigger");
        trigger.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2f, 3f, 2f); b.center = new Vector3(0f, 1.5f, 0f); });
        trigger.AddComponent<handleTrigger>();
        var rig = f.Player(new Vector3(-10f, 0f, 0f));
        f.Run(0.1f);
        return new Level { F = f, Handler = handler, CutScene = cut, Trigger = trigger, Player = rig };
    }

    static (int counter, bool cutOn, bool triggerOn) State(Level l) => (l.Handler.CutSceneCounter, l.CutScene.activeSelf, l.Trigger.activeSelf);

    [Fact]
    public void ThePlayersFirstEntryPlaysTheCutsceneOnceThenTheVolumeSwitchesOff()
    {
        var l = MidCutSceneLevel();
        using var _ = l.F;
        l.Player.transform.position = Vector3.Zero;
        l.F.Run(0.2f);
        Assert.Equal((0, true, true), State(l));
        l.Player.transform.position = new Vector3(-10f, 0f, 0f);
        l.F.Run(0.2f);
        l.Player.transform.position = Vector3.Zero;
        // Time since first entry is 0.2 + 0.2 + 7.4 = 7.8 seconds, just short of 8, and the next
        // run brings it to 8.2. Had the second entry at 0.4 restarted the timer, the cutscene
        // would last until 8.4 and the final check would fail.
        l.F.Run(7.4f);
        Assert.Equal((0, true, true), State(l));
        l.F.Run(0.4f);
        Assert.Equal((1, false, false), State(l));
    }

    [Fact]
    public void HoldingBackSkipsAtOnceAndLeavesTheSameStateAsWatching()
    {
        // Two identical levels run side by side, one left to its timer and one skipped, so their
        // end states can be compared directly.
        var watched = MidCutSceneLevel();
        var skipped = MidCutSceneLevel();
        using var _ = watched.F;
        using var __ = skipped.F;
        foreach (var l in new[] { watched, skipped }) l.Player.transform.position = Vector3.Zero;
        watched.F.Run(0.5f);
        skipped.F.Run(0.5f);
        Assert.True(CutSceneSkip.IsPlaying(skipped.F.World));

        // Scripted keys are keyed by absolute frame number, so the current count is read first and
        // the press lands on the next frame.
        int frame = skipped.F.World.Time.FrameCount;
        skipped.F.World.Input.Source = new ScriptedInput().KeyDown(frame + 1, Key.Escape).KeyUp(frame + 90, Key.Escape);
        skipped.F.Run(0.5f);
        // Half a second into the hold the ring is partly full and nothing has ended; the next 0.6
        // seconds complete it.
        Assert.InRange(CutSceneSkip.Of(skipped.F.World).HoldProgress, 0.3f, 0.7f);
        Assert.Equal((0, true, true), State(skipped));
        skipped.F.Run(0.6f);
        Assert.Equal((1, false, false), State(skipped));
        Assert.False(CutSceneSkip.IsPlaying(skipped.F.World));
        Assert.Equal(1f, skipped.F.World.Time.TimeScale);   // the held Escape never paused the level

        // Brings the watched level to 8.5 seconds, past its 8-second timer, so it ends on its own.
        watched.F.Run(8f);
        Assert.Equal(State(watched), State(skipped));
    }

    [Fact]
    public void LettingGoBeforeTheRingFillsSkipsNothing()
    {
        var l = MidCutSceneLevel();
        using var _ = l.F;
        l.Player.transform.position = Vector3.Zero;
        l.F.Run(0.5f);
        int frame = l.F.World.Time.FrameCount;
        // Two holds of 39 and 40 frames with a 10-frame gap. Progress kept across the gap would
        // add up to 79 frames, so this also checks that letting go resets the ring.
        l.F.World.Input.Source = new ScriptedInput().KeyDown(frame + 1, Key.Escape).KeyUp(frame + 40, Key.Escape)
            .KeyDown(frame + 50, Key.Escape).KeyUp(frame + 90, Key.Escape);
        // Only 3.5 seconds have passed in all, so the 8-second timer cannot be what ends the
        // cutscene.
        l.F.Run(3f);
        Assert.Equal((0, true, true), State(l));
        Assert.Equal(0f, CutSceneSkip.Of(l.F.World).HoldProgress);
    }

    [Fact]
    public void APlayingCutsceneOwnsTheCameraTheHudAndThePlayerAndHandsThemBackAfter()
    {
        using var f = new MeleeFixture();
        f.World.Screen.Width = 1920;
        f.World.Screen.Height = 1080;
        f.Controller(3);
        var rig = f.Player(Vector3.Zero);
        var follow = new GameObject(f.World, "Follow camera") { tag = "MainCamera" };
        var followCamera = follow.AddComponent<Camera>();
        var hud = UiBuilder.Canvas(f.World, "HUD", sortingOrder: 0);
        var overlay = UiBuilder.Canvas(f.World, "Cutscene overlay", sortingOrder: 40);
        var letterbox = UiBuilder.Element(overlay.transform, UiPlace.Fill(), "Letterbox").gameObject;
        letterbox.SetActive(false);
        var subtitle = UiBuilder.Label(letterbox.transform, UiPlace.Fill(), "");
        var cut = new GameObject(f.World, "Cutscene");
        cut.SetActive(false);
        cut.AddComponent<Camera>();
        cut.AddComponent<CutScenePlayer>(p =>
        {
            // A linear move from z = -10 to 10 over 4 seconds makes the position easy to predict:
            // at 1.5 seconds it is -10 + 20 * 1.5 / 4 = -2.5.
            p.shots = [new CutSceneShot { from = new Vector3(0f, 2f, -10f), to = new Vector3(0f, 2f, 10f), lookFrom = new Vector3(0f, 0f, 20f), lookTo = new Vector3(0f, 0f, 20f), seconds = 4f, ease = Cellblock.Engine.Tweens.Ease.Linear }];
            p.subtitles = [new CutSceneLine { at = 1f, seconds = 1f, speaker = "Kray", text = "Move." }];
            p.letterbox = letterbox;
            p.subtitleText = subtitle;
        });
        f.Run(0.1f);

        cut.SetActive(true);
        // 1.5 seconds falls inside the subtitle's window of 1 to 2. The later run reaches 2.5,
        // where the line must be gone although the shot is still playing.
        f.Run(1.5f);
        Assert.Same(cut.GetComponent<Camera>(), f.World.GetSystem<RenderRegistry>().MainCamera);
        Assert.Equal(-2.5f, cut.transform.position.Z, 0.1f);
        Assert.Equal("<b>Kray:</b> Move.", subtitle.text);
        Assert.True(letterbox.activeSelf);
        Assert.False(hud.enabled);
        Assert.True(overlay.enabled);
        Assert.False(rig.enabled);
        f.Run(1f);
        Assert.Equal("", subtitle.text);

        // Switching the object off is what ends the cutscene here, midway through its shot, and
        // one step must be enough to hand everything back.
        cut.SetActive(false);
        f.Step();
        Assert.Same(followCamera, f.World.GetSystem<RenderRegistry>().MainCamera);
        Assert.False(letterbox.activeSelf);
        Assert.True(hud.enabled);
        Assert.True(rig.enabled);
    }

    [Theory]
    [InlineData(1, "<b>Kray:</b> Move.")]
    [InlineData(0, "")]
    public void SubtitlesFollowTheSetting(int setting, string shown)
    {
        using var f = new MeleeFixture();
        f.Controller(3);
        var store = f.World.Services.Get<PrefsStore>() ?? PrefsStore.InMemory();
        // The store is registered and the setting written before the cutscene is switched on, so
        // the player finds the value when it starts.
        f.World.Services.Set(store);
        store.SetInt(MyGameConstants.SubtitlesKey, setting);
        var subtitle = UiBuilder.Label(UiBuilder.Canvas(f.World, "Overlay", sortingOrder: 40).transform, UiPlace.Fill(), "");
        var cut = new GameObject(f.World, "Cutscene");
        cut.SetActive(false);
        cut.AddComponent<Camera>();
        cut.AddComponent<CutScenePlayer>(p =>
        {
            p.shots = [new CutSceneShot { from = Vector3.Zero, to = Vector3.UnitZ, lookFrom = Vector3.UnitZ * 5f, lookTo = Vector3.UnitZ * 5f, seconds = 4f }];
            p.subtitles = [new CutSceneLine { at = 1f, seconds = 1f, speaker = "Kray", text = "Move." }];
            p.subtitleText = subtitle;
        });
        cut.SetActive(true);
        f.Run(1.5f);
        Assert.Equal(shown, subtitle.text);
    }
}

/*
 * Plays mode 0 level 2 headless at a fixed 60 frames a second and checks its cutscenes, skipping,
 * pause, props, spawning and camera. Time is driven by counting frames, and keys come from scripts
 * whose frame numbers are absolute, so waits and key presses have to be kept in step. The level is
 * reached through the handler's static, which refers to the level started last. The helpers at the
 * end test whether a mesh's box blocks the line from the camera to the player.
 */
using Cellblock.Engine.Input;
using System.Numerics;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.Props;

/// <summary>Mode 0 level 2 as the game ships it: its opening cutscene, cell doors and alarms, background characters and waves.</summary>
[Collection("GameStatics")]
public class Level2ScriptTests
{
    const float Frame = 1f / 60f;

    static GameWorld Start(string? script = null) => SceneWorld.StartLevel(seed: 4, mode: 0, level: 2, script);

    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    /// <summary>
    /// Under the first mode, the child index is the level number used here.
    /// </summary>
    static Transform Level => Gsh.Modes[0].transform.GetChild(2);

    /// <summary>
    /// Rounded rather than cut off, so a quotient landing just under a whole number does not lose a
    /// frame; 7.2 seconds is 432 frames.
    /// </summary>
    static void Run(GameWorld w, float seconds) => w.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Gathers what a skipped and a watched cutscene must agree on, as a tuple so that one
    /// comparison covers it all. Only the HUD and the canvases come from the given world; the rest
    /// is read through the static handler, so a world's state has to be taken before another world
    /// is started.
    /// </summary>
    static (int counter, bool cutOn, bool playerOn, bool letterbox, int hudCanvases, int enemiesOut) State(GameWorld w)
    {
        var lh = Gsh.levelHandler!;
        var hud = w.Services.Get<Cellblock.Content.Cutscenes.CutSceneHud>()!;
        int canvases = w.Scenes.FindObjectsOfType<Canvas>(false).Count(c => c.enabled);
        int enemies = Level.GetComponentsInChildren<handleEnemiesWave>(true).Sum(h => h.enemyCount);
        return (lh.CutSceneCounter, lh.CutScenes[0].activeSelf, Gsh.playerTransform!.gameObject.activeSelf, hud.root.activeSelf, canvases, enemies);
    }

    [Fact]
    public void TheOpeningCutscenePlaysLetterboxedWithItsLinesForItsWait()
    {
        using var w = Start();
        // The loading screen first, then the cutscene.
        Run(w, 2f);
        Assert.True(Gsh.loadingScreenObject!.activeSelf);
        Assert.False(Gsh.levelHandler!.CutScenes[0].activeSelf);
        Run(w, 4f);
        var player = Gsh.levelHandler!.CutScenes[0].GetComponent<CutScenePlayer>()!;
        Assert.True(player.gameObject.activeSelf);
        Assert.Same(player.GetComponent<Cellblock.Engine.Rendering.Camera>(), w.GetSystem<Cellblock.Engine.Rendering.RenderRegistry>().MainCamera);
        Assert.Equal("<b>Officer Kray:</b> Rise and shine, new fish. Your door opens in five.", player.subtitleText!.text);
        Assert.True(w.Services.Get<Cellblock.Content.Cutscenes.CutSceneHud>()!.root.activeSelf);
        Assert.False(Gsh.playerTransform!.gameObject.activeSelf);
        // Brings the run to 13.2 seconds, by when the cutscene has ended by itself: counter at 1,
        // player back, letterbox gone.
        Run(w, 7.2f);
        var s = State(w);
        Assert.Equal((1, false, true, false), (s.counter, s.cutOn, s.playerOn, s.letterbox));
    }

    [Fact]
    public void SkippingTheOpeningCutsceneLeavesTheLevelAsWatchingItDoes()
    {
        using var watched = Start();
        Run(watched, 13.5f);
        var afterWatching = State(watched);
        Run(watched, 25f);
        // Read now, because the second world started below takes over the static handler.
        var wavesWatched = State(watched).enemiesOut;

        // Escape is held for 75 frames, 1.25 seconds, long enough to count as a skip.
        using var skipped = Start("300 down Escape\n+75 up Escape");
        Run(skipped, 6.5f);
        Assert.Equal(1, Gsh.levelHandler!.CutSceneCounter);
        Assert.True(Gsh.playerTransform!.gameObject.activeSelf);
        Assert.Equal(1f, skipped.Time.TimeScale);
        // 6.5 and 7 seconds make the same 13.5 the watched run had when its state was taken, so
        // the two are compared at equal times.
        Run(skipped, 7f);
        Assert.Equal(afterWatching, State(skipped));
        Run(skipped, 25f);
        Assert.Equal(wavesWatched, State(skipped).enemiesOut);
        Assert.True(wavesWatched > 0);
    }

    [Fact]
    public void HoldingEscapeToSkipACutsceneThatHasJustEndedOpensNoPauseButALaterTapDoes()
    {
        using var w = Start();
        // Steps frame by frame to stop right when the cutscene ends; the cap of 1800 frames keeps
        // a cutscene that never ends from hanging the test.
        for (int i = 0; i < 60 * 30 && Gsh.levelHandler!.CutSceneCounter == 0; i++) w.Step(Frame);
        Assert.Equal(1, Gsh.levelHandler!.CutSceneCounter);
        int now = w.Time.FrameCount;
        // The hold runs from 10 to 85 frames after the end and the tap comes at 300. The first
        // check, at 120 frames, sees only the hold; the second, at 330, sees the tap as well.
        w.Input.Source = new ScriptedInput().KeyDown(now + 10, Key.Escape).KeyUp(now + 85, Key.Escape).Tap(now + 300, Key.Escape);
        Run(w, 2f);
        Assert.False(Gsh.pause_dailoug!.activeSelf);
        Assert.Equal(1f, w.Time.TimeScale);
        Run(w, 3.5f);
        Assert.True(Gsh.pause_dailoug.activeSelf);
    }

    [Fact]
    public void TheLevelFilesPropsAreBuiltUnderTheLevel()
    {
        using var w = Start();
        // Passing true counts switched-off objects too, so props still waiting for their moment
        // are included.
        Assert.Equal(4, Level.GetComponentsInChildren<PlayerCell_DoorOpenner>(true).Length);
        Assert.Equal(2, Level.GetComponentsInChildren<AlarmBeacon>(true).Length);
        Assert.Single(Level.GetComponentsInChildren<Door_DetectorHandler>(true));
        Assert.Equal(8, Level.GetComponentsInChildren<changeAnimators>(true).Length);
        Assert.Single(Level.GetComponentsInChildren<handleTrigger>(true));
        var waves = Assert.Single(Level.GetComponentsInChildren<handleEnemiesWave>(true));
        Assert.Equal(5, waves.transform.childCount);
        Assert.All(waves.GetComponentsInChildren<MeleeNpcBrain>(true), b => Assert.Equal("Enemy_Nazi", b.tag));
    }

    [Fact]
    public void TheYardsSpawningVolumeBringsTwoPatrollingRustDogsThroughSwungDoorsOnce()
    {
        using var w = Start("300 down Escape\n+75 up Escape");
        Run(w, 7f);
        var volume = Assert.Single(Level.GetComponentsInChildren<Enemy_SpawningTrigger_Handler>(true));
        // Spawned fighters stand at the scene root, so asking for no parent leaves out the wave
        // enemies placed under the level.
        int Spawned() => w.Scenes.FindObjectsOfType<MeleeNpcBrain>(true)
            .Count(b => b.gameObject.activeInHierarchy && b.transform.parent == null);
        Assert.Equal(0, Spawned());

        // The player enters and leaves twice; a count still at two afterwards shows that the
        // second entry spawned nobody.
        for (int pass = 0; pass < 2; pass++)
        {
            Gsh.playerTransform!.position = volume.transform.position - new Vector3(0f, 1.5f, 0f);
            Run(w, 0.3f);
            Gsh.playerTransform.position = new Vector3(0f, 0f, 35f);
            Run(w, 0.3f);
        }
        Assert.Equal(2, Spawned());
        Assert.Equal(220f, MathUtil.ToEuler(volume.door1!.localRotation).Z, 0.5f);
        var spawned = w.Scenes.FindObjectsOfType<MeleeNpcBrain>(true).Where(b => b.gameObject.activeInHierarchy && b.transform.parent == null).ToList();
        Assert.All(spawned, b => Assert.Equal("Enemy_Nazi", b.tag));
        // Sorting both sides by name makes the order of spawning irrelevant: one fighter for each
        // of the two areas.
        Assert.Equal(new[] { volume.area1, volume.area2 }.OrderBy(a => a!.name), spawned.Select(b => b.patrolArea).OrderBy(a => a!.name));
    }

    [Fact]
    public void AfterTheYardCutsceneIsSkippedTheViewOfThePlayerIsClearBeforeHeMoves()
    {
        // Walked out of Block A, the player stops where the yard's cutscene starts, a stride past the door he came
        // through; the follow camera then sits right behind the door. It once slipped over the lintel there, and the
        // frame filled the lower half of the picture until he walked on.
        var input = new ScriptedInput();
        using var w = Start("300 down Escape\n+75 up Escape");
        // The script above skips the opening; this waits up to 30 seconds for the objective dialog
        // that follows.
        for (int i = 0; i < 60 * 30 && !Gsh.Objective_Dialoug_Main!.activeSelf; i++) w.Step(Frame);
        Assert.True(Gsh.Objective_Dialoug_Main!.activeSelf);
        w.Input.Source = input;
        int f = w.Time.FrameCount;
        // Enter dismisses the dialog before W goes down, and W stays down until the yard's
        // cutscene begins.
        input.Tap(f + 2, Key.Enter, 3).KeyDown(f + 60, Key.W);
        for (int i = 0; i < 60 * 20 && !CutSceneSkip.IsPlaying(w); i++) w.Step(Frame);
        Assert.True(CutSceneSkip.IsPlaying(w));
        f = w.Time.FrameCount;
        // W is let go as the skip begins, so that the player is still standing where the cutscene
        // caught him when the camera is judged.
        input.KeyUp(f + 1, Key.W).KeyDown(f + 1, Key.Escape).KeyUp(f + 80, Key.Escape);
        for (int i = 0; i < 120 && CutSceneSkip.IsPlaying(w); i++) w.Step(Frame);
        Assert.False(CutSceneSkip.IsPlaying(w));
        Run(w, 1.5f);

        var player = Gsh.playerTransform!;
        var eye = Cellblock.Engine.Rendering.Camera.main!.transform.position;
        Assert.True(player.position.Z - eye.Z > 2f, $"camera at {eye}, player at {player.position}");
        foreach (float height in new[] { 0.3f, 1.0f, 1.5f })
        {
            var to = player.position + Vector3.UnitY * height;
            foreach (var r in w.Scenes.FindObjectsOfType<Cellblock.Engine.Rendering.MeshRenderer>(false))
            {
                // Things without a mesh, the player's own body and see-through materials cannot
                // hide him; a renderer with no material still counts as an obstacle.
                if (r.mesh == null || r.transform.IsChildOf(player) || r.material is { transparent: true }) continue;
                var (min, max) = WorldBox(r);
                Assert.False(SegmentHitsBox(eye, to, min, max), $"{r.gameObject.name} of {r.transform.parent?.name} between the camera {eye} and the player's {height} m {to}");
            }
        }
    }

    /// <summary>
    /// The axis-aligned box around a mesh in world space. For a turned mesh it is roomier than the
    /// mesh itself, so the sight test leans towards reporting an obstacle.
    /// </summary>
    static (Vector3 min, Vector3 max) WorldBox(Cellblock.Engine.Rendering.MeshRenderer r)
    {
        var m = r.transform.localToWorldMatrix;
        Vector3 lo = r.mesh!.BoundsMin, hi = r.mesh.BoundsMax, min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick low or high on each axis, giving all eight corners: i =
            // 5 is high X, low Y, high Z.
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Narrows the stretch of the segment, from 0 at a to 1 at b, that lies between the box's faces
    /// on each axis in turn. If X allows 0.4 to 0.6 and Y allows 0.7 to 0.9, nothing is left and it
    /// misses. A mere touch counts as a hit, and so does a segment that starts inside.
    /// </summary>
    static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int k = 0; k < 3; k++)
        {
            float o = a[k], v = d[k];
            // A segment running level with this axis would divide by nearly zero; it misses if it
            // lies outside the two faces, and otherwise the axis sets no limit.
            if (MathF.Abs(v) < 1e-7f) { if (o < min[k] || o > max[k]) return false; continue; }
            float ta = (min[k] - o) / v, tb = (max[k] - o) / v;
            // Going in the negative direction the far face is met first, so the two are swapped to
            // keep entry before exit.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}

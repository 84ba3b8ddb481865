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

    static Transform Level => Gsh.Modes[0].transform.GetChild(2);

    static void Run(GameWorld w, float seconds) => w.RunFrames((int)MathF.Round(seconds / Frame), Frame);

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
        var wavesWatched = State(watched).enemiesOut;

        using var skipped = Start("300 down Escape\n+75 up Escape");
        Run(skipped, 6.5f);
        Assert.Equal(1, Gsh.levelHandler!.CutSceneCounter);
        Assert.True(Gsh.playerTransform!.gameObject.activeSelf);
        Assert.Equal(1f, skipped.Time.TimeScale);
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
        for (int i = 0; i < 60 * 30 && Gsh.levelHandler!.CutSceneCounter == 0; i++) w.Step(Frame);
        Assert.Equal(1, Gsh.levelHandler!.CutSceneCounter);
        int now = w.Time.FrameCount;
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
        int Spawned() => w.Scenes.FindObjectsOfType<MeleeNpcBrain>(true)
            .Count(b => b.gameObject.activeInHierarchy && b.transform.parent == null);
        Assert.Equal(0, Spawned());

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
        Assert.Equal(new[] { volume.area1, volume.area2 }.OrderBy(a => a!.name), spawned.Select(b => b.patrolArea).OrderBy(a => a!.name));
    }
}

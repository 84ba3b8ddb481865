using System.Diagnostics;
using System.Numerics;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

// Level load time (scene switch to an interactive objective dialog, the 4 s loading screen left out)
// and the headless cost of a running level: the walking player and 40 NPCs on the move.
int loads = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 20;
int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1200;
Console.WriteLine($"LevelBench: {loads} loads, {frames} frames at 1/60 s, {Environment.ProcessorCount} cores");

GameWorld NewWorld(int mode)
{
    GameWorld.ResetGameStatics();
    var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
    world.Services.Set(PrefsStore.InMemory(world.Log));
    HeadlessPlatform.Register(world);
    GameScenes.Register(world);
    MyGameConstants.currentmode = mode;
    return world;
}

foreach (int mode in new[] { 0, 1 })
{
    var times = new List<double>();
    for (int i = 0; i <= loads; i++)
    {
        using var world = NewWorld(mode);
        var sw = Stopwatch.StartNew();
        world.LoadSceneNow(SceneNames.Level1);
        world.Step(1f / 60f);
        double cost = sw.Elapsed.TotalMilliseconds;
        var dialog = Gameplay_Script_Handler.gsh!.Objective_Dialoug_Main!;
        // The loading screen's own 4 s are not counted; the frame that opens the dialog is.
        while (!dialog.activeSelf)
        {
            sw.Restart();
            world.Step(1f / 60f);
            if (dialog.activeSelf) cost += sw.Elapsed.TotalMilliseconds;
        }
        if (i > 0) times.Add(cost); // the first load pays for the JIT
    }
    times.Sort();
    Console.WriteLine($"load mode {mode} level 1   median {times[times.Count / 2]:F1} ms  max {times[^1]:F1} ms");
}

{
    using var world = NewWorld(0);
    world.Input.Source = ScriptedInput.Parse("250 down Enter\n+3 up Enter\n+10 down Enter\n+3 up Enter\n+20 down W");
    world.LoadSceneNow(SceneNames.Level1);
    var yard = new GameObject(world, "Bench NPCs");
    for (int i = 0; i < 40; i++)
    {
        var npc = new GameObject(world, $"EnemyAI {i}", yard.transform) { tag = "Enemy_Nazi" };
        npc.transform.position = new Vector3(-12f + (i % 8) * 3.4f, 0f, 36f + (i / 8) * 4.5f);
        npc.AddComponent<CharacterMover>(m => { m.radius = 0.35f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
        npc.AddComponent<MeleeNpcBrain>();
        npc.AddComponent<Pacer>(p => { p.centre = npc.transform.position; p.radius = 1.2f; p.phase = i; });
    }
    world.RunFrames(300); // warm up: JIT, the objective dialogs, physics settling
    var times = new double[frames];
    long allocBefore = GC.GetAllocatedBytesForCurrentThread();
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        world.Step(1f / 60f);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
    Array.Sort(times);
    Console.WriteLine($"running level, player + 40 NPCs   median {times[frames / 2]:F3} ms  p95 {times[(int)(frames * 0.95)]:F3} ms  alloc {alloc / (double)frames:F0} B/frame");
}

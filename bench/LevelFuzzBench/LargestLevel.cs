/*
 * Generates a level file with its lists filled to the checker's limits, then loads and plays it to
 * measure build time and frame cost. Text writes the JSON; Run saves it in a temporary folder,
 * passes it through the loader as a check, and points two successive worlds at that folder. Only
 * the second world's figures are printed.
 */
using System.Diagnostics;
using System.Text;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

/// <summary>
/// The largest level the checker accepts (every list at its limit, 40 characters) built and run headless: how long the
/// scene takes to build and what a frame costs, so the limits are shown to fit the frame budget.
/// </summary>
static class LargestLevel
{
    /// <summary>
    /// Builds the JSON by hand from the limits table, so the level grows by itself when a limit is
    /// raised. Entries that refer to others, such as NPC routes, use names generated by the same
    /// pattern.
    /// </summary>
    public static string Text()
    {
        var yard = new[] { "yard.center", "yard.east", "yard.west", "yard.north", "yard.court", "yard.benches", "yard.weights", "yard.cards" };
        // Spreads entries over eight places, moving x by 1.5 after each full round and cycling z
        // through -1, 0 and 1. For i = 10 this gives yard.west with offset [-1.5, 0, 0].
        string At(int i) => $"{{ \"place\": \"{yard[i % yard.Length]}\", \"offset\": [{(i / yard.Length) * 1.5 - 3}, 0, {(i % 3) - 1}] }}";
        string List(int n, Func<int, string> entry) => "[ " + string.Join(", ", Enumerable.Range(0, n).Select(entry)) + " ]";
        var max = LevelLimits.MaxEntries;
        var b = new StringBuilder();
        // In this raw string single braces are literal and double ones insert a value. The object
        // opened here is closed by the last Append, and each list but the final one must end with
        // a comma.
        b.Append($$"""{ "mode": 0, "number": 6, "rig": "thirdPerson", "spawn": "yard.gate", "totalEnemies": {{max["npcs"]}}, "timeOfDay": "night", """);
        b.Append($"\"patrolAreas\": {List(max["patrolAreas"], i => $"{{ \"name\": \"Round {i}\", \"points\": {List(max["patrolAreas[].points"], k => At(i + k))} }}")}, ");
        // The remainder keeps each route within the patrol areas written above, so every name it
        // uses exists.
        b.Append($"\"npcs\": {List(max["npcs"], i => $"{{ \"name\": \"Npc {i}\", \"tag\": \"{(i % 2 == 0 ? "Enemy_Nazi" : "Enemy_Blacks")}\", \"at\": {At(i)}, \"route\": \"Round {i % max["patrolAreas"]}\" }}")}, ");
        // Extras take up whatever the NPCs leave of the character limit, so the two lists together
        // reach it exactly.
        b.Append($"\"extras\": {List(LevelChecker.MaxCharacters - max["npcs"], i => $"{{ \"name\": \"Extra {i}\", \"repertoire\": \"talking\", \"at\": {At(i + 3)} }}")}, ");
        b.Append($"\"checkpoints\": {List(max["checkpoints"], i => $"{{ \"name\": \"{i + 10}\", \"at\": {At(i)} }}")}, ");
        b.Append($"\"triggers\": {List(max["triggers"], i => $"{{ \"kind\": \"objective\", \"at\": {At(i)}, \"size\": [2, 2, 2] }}")}, ");
        b.Append($"\"pickups\": {List(max["pickups"], i => $"{{ \"weapon\": \"pipe\", \"at\": {At(i)} }}")}, ");
        // The first twelve doors cover cells 1 to 6 of blocks a and b without repeating one: i = 7
        // is block b, cell 2. The rest alternate between sliding and swinging, each with its own
        // name.
        b.Append($"\"doors\": {List(max["doors"], i => i < 12 ? $"{{ \"kind\": \"cell\", \"block\": \"{(i < 6 ? "a" : "b")}\", \"cell\": {i % 6 + 1} }}" : $"{{ \"kind\": \"{(i % 2 == 0 ? "sliding" : "swinging")}\", \"name\": \"Door {i}\", \"at\": {At(i)} }}")}, ");
        b.Append($"\"fences\": {List(max["fences"], i => $"{{ \"at\": {At(i)}, \"width\": 3 }}")}, ");
        // The inner lists are filled to their own limits inside every cutscene, so their sizes
        // multiply with the number of cutscenes.
        b.Append($"\"cutscenes\": {List(max["cutscenes"], i => $"{{ \"shots\": {List(max["cutscenes[].shots"], k => $"{{ \"from\": {At(k)}, \"look\": {At(k + 1)}, \"seconds\": 1 }}")}, \"lines\": {List(max["cutscenes[].lines"], k => $"{{ \"at\": {k * 0.4}, \"text\": \"Line {k}\" }}")}, \"actors\": {List(max["cutscenes[].actors"], k => $"{{ \"name\": \"Actor {k}\", \"from\": {At(k)} }}")} }}")} ");
        b.Append('}');
        return b.ToString();
    }

    /// <summary>
    /// Returns 1 when the loader rejects the generated level, after printing its errors, and 0 once
    /// both runs finish.
    /// </summary>
    public static int Run(int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "cellblock-largest-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "mode0"));
        // The folder and file name agree with the mode 0 and number 6 written in the text; change
        // them together.
        File.WriteAllText(Path.Combine(dir, "mode0", "level06.json"), Text());
        try
        {
            var errors = new List<LevelFileError>();
            // This load only validates the file and supplies the counts printed below; the worlds
            // are given the folder, not this object.
            var data = LevelFileLoader.Load(Path.Combine(dir, "mode0", "level06.json"), PrisonPlaces.Names, errors, "mode0/level06.json");
            foreach (var e in errors) Console.WriteLine("  " + e);
            if (data == null) return 1;
            Console.WriteLine($"largest level: {data.Npcs.Count} npcs, {data.Extras.Count} extras, {data.Doors.Count} doors, {data.Triggers.Count} triggers, {data.Fences.Count} fences, {data.Cutscenes.Count} cutscenes");
            for (int run = 0; run < 2; run++)
            {
                GameWorld.ResetGameStatics();
                using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
                world.Services.Set(PrefsStore.InMemory(world.Log));
                // Registered before the scenes and the load, so the level is looked up in the
                // temporary folder.
                world.Services.Set(new LevelFolder(dir));
                HeadlessPlatform.Register(world);
                GameScenes.Register(world);
                // Past the loading screen and both objective dialogs, then walk into the yard among them.
                world.Input.Source = Cellblock.Engine.Input.ScriptedInput.Parse("250 down Enter\n+3 up Enter\n+10 down Enter\n+3 up Enter\n+20 down W");
                MyGameConstants.currentmode = 0;
                // Stores the number of the generated level before the scene loads; the scene name
                // passed below is Level1 all the same.
                world.Services.Require<PrefsStore>().SetInt(MyGameConstants.selectedPref, 6);
                var sw = Stopwatch.StartNew();
                world.LoadSceneNow(SceneNames.Level1);
                // The first step is part of the build figure, so work put off until the first
                // frame is counted too.
                world.Step(1f / 60f);
                double build = sw.Elapsed.TotalMilliseconds;
                // These frames go untimed and take in the scripted key presses: Enter goes down at
                // 250 and 263, and W from 286, so the player is already walking when timing
                // starts.
                world.RunFrames(300);
                var times = new double[frames];
                for (int i = 0; i < frames; i++)
                {
                    sw.Restart();
                    world.Step(1f / 60f);
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                Array.Sort(times);
                int alert = world.Scenes.FindObjectsOfType<MeleeNpcBrain>(false).Count(n => n.target != null);
                // The first run pays for the JIT.
                if (run == 1) Console.WriteLine($"largest level: built in {build:F0} ms; world step median {times[frames / 2]:F2} ms, p95 {times[(int)(frames * 0.95)]:F2} ms, max {times[^1]:F2} ms over {frames} frames (the budget is 16.7 ms); {alert} NPCs after the player at the end");
            }
            return 0;
        }
        finally { Directory.Delete(dir, true); }
    }
}

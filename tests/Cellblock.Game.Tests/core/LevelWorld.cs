/*
 * Builds a playable level scene without asset files and gives tests handles to drive it. The
 * constructor only resets the game statics, fills the services and registers three scenes; no
 * level object exists until Start loads "Level1". That load calls Build, which makes the mode
 * containers through BuildLevel, then the player, rig and dialogs, and last the controller that is
 * wired to them. Tests then advance time with Run and look at Gsh, Scene, Prefs or the log.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.core;

/// <summary>
/// A small gameplay scene built in code: three mode containers with a given number of levels each,
/// the controller with every dialog it switches, a player and a first-person rig. Scenes 0 and 1 are
/// empty stand-ins for boot and menu, so leaving the level can be watched.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    /// <summary>
    /// Length of one simulated frame in seconds; Run divides by it to turn a duration into a frame
    /// count.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly GameWorld World;
    public readonly PrefsStore Prefs;
    /// <summary>
    /// These three are kept as fields because Build runs when the scene loads, after the
    /// constructor has returned, and runs again on every later load of "Level1".
    /// </summary>
    readonly int[] _levelsPerMode;
    readonly Func<int, int, LevelSetup> _setup;
    readonly Action<Gameplay_Script_Handler>? _configure;

    /// <summary>
    /// Read from the static on each access, so it throws until Start has built the controller
    /// instead of handing a null on to the test.
    /// </summary>
    public Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh ?? throw new InvalidOperationException("no controller");

    /// <summary>What a level of the fixture is.</summary>
    public sealed record LevelSetup(bool Fps = false, int RewardedCoins = 250, int TotalEnemies = 0, int TotalNoEnemies = 0,
        Action<GameObject, LevelHandler>? Tweak = null);

    /// <summary>
    /// The statics are reset before the world is made, which puts the current mode back to 0; a
    /// mode set before this constructor is therefore lost, and Start sets it afterwards. Passing a
    /// store lets a test prepare saved values or look at them later; without one, an in-memory
    /// store is used.
    /// </summary>
    public LevelWorld(int[]? levelsPerMode = null, Func<int, int, LevelSetup>? setup = null, Action<Gameplay_Script_Handler>? configure = null, PrefsStore? prefs = null)
    {
        _levelsPerMode = levelsPerMode ?? [3, 3, 3];
        _setup = setup ?? ((_, _) => new LevelSetup());
        _configure = configure;
        GameWorld.ResetGameStatics();
        World = new GameWorld(seed: 5, log: new EngineLog { EchoToConsole = false });
        Prefs = prefs ?? PrefsStore.InMemory(World.Log);
        World.Services.Set(Prefs);
        HeadlessPlatform.Register(World);
        World.Scenes.Register("Boot", _ => { });
        World.Scenes.Register("Menu", _ => { });
        World.Scenes.Register("Level1", _ => Build());
    }

    /// <summary>Starts level <paramref name="level"/> of mode <paramref name="mode"/> the way the menu does.</summary>
    public LevelWorld Start(int mode, int? level = null)
    {
        // Mode and selected level are written before the load, so they are in place when Build
        // runs. A null level leaves the stored selection as it is.
        MyGameConstants.currentmode = mode;
        if (level is { } n) Prefs.SetInt(MyGameConstants.selectedPref, n);
        World.LoadSceneNow("Level1");
        return this;
    }

    /// <summary>
    /// Rounds to the nearest whole frame, since the quotient is rarely exact in floating point: 4.1
    /// seconds gives 246 frames. A duration under half a frame runs none.
    /// </summary>
    public void Run(float seconds) => World.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>Runs until the objective dialog shows (loading screen over).</summary>
    public void RunPastLoading() => Run(4.1f);

    public string Scene => World.Scenes.ActiveScene.name;

    /// <summary>
    /// Counts the log lines still held in Recent that contain the fragment, with case mattering; a
    /// line that holds it twice counts once.
    /// </summary>
    public int LogCount(string fragment) => World.Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    void Build()
    {
        var w = World;
        var modes = new GameObject[_levelsPerMode.Length];
        for (int m = 0; m < modes.Length; m++)
        {
            modes[m] = new GameObject(w, $"Mode {m}");
            // A child that carries no LevelHandler, made ahead of the levels: a mode with 3 levels
            // has 4 children, so code that takes the child count for the level count is caught
            // out.
            new GameObject(w, "Not a level", modes[m].transform);
            for (int n = 1; n <= _levelsPerMode[m]; n++) BuildLevel(modes[m], m, n);
        }

        var player = new GameObject(w, "ThirdPersonPlayer") { tag = "Player" };
        player.SetActive(false);
        var fpsRoot = new GameObject(w, "FpsObjects");
        var fpsCamera = new GameObject(w, "Fps_Camera", fpsRoot.transform);
        fpsCamera.AddComponent<CameraControl>(c => c.thirdPersonActive = true);

        // Makes an object and switches it off at once, for the dialogs and overlays that must
        // start hidden. Children added to it later stay hidden with it until it is shown.
        GameObject Off(string name)
        {
            var go = new GameObject(w, name);
            go.SetActive(false);
            return go;
        }
        GameObject On(string name) => new(w, name);
        Text TextAt(GameObject parent, string name) => new GameObject(w, name, parent.transform).AddComponent<Text>();

        var banner = Off("Objective Banner");
        var bannerText = TextAt(banner, "Text");
        var dialog = Off("Objective Dialog");
        var dialogText = TextAt(dialog, "Text");
        var complete = Off("Level Complete");
        var reward = TextAt(complete, "Reward");
        // Playing on awake is turned off so that the sound does not start merely because the
        // reward text becomes active.
        reward.gameObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var balance = TextAt(complete, "Balance");
        var gp3 = On("gp_3");
        var stick = new GameObject(w, "Move", gp3.transform).AddComponent<Cellblock.Game.kits.touch.TouchJoystick>();
        var kills = new GameObject(w, "Kills").AddComponent<Text>();

        var controllerObject = new GameObject(w, "GamePlay");
        // Added last because the callback wires up objects made above; the Off and On calls inside
        // it create the remaining ones on the spot.
        controllerObject.AddComponent<Gameplay_Script_Handler>(g =>
        {
            g.Modes = modes;
            g.fpsObjects = fpsRoot;
            g.Fps_Camera = fpsCamera;
            // The same object as fpsObjects, so switching either one off also hides the camera
            // beneath it.
            g.FPS_Player = fpsRoot;
            g.playerTransform = player.transform;
            g.thirdPersonPlayer = player;
            g.thirdPersonCamera = On("ThirdPersonCamera");
            g.thirdPersonCanvas = On("ThirdPersonCanvas");
            g.thirdPersonObjective = On("ThirdPersonObjective");
            g.CrossHair = Off("CrossHair");
            g.minimapFps = Off("MinimapFps");
            g.miniMap = On("Minimap");
            g.ObjectiveBlackBg = Off("ObjectiveBlackBg");
            g.objective_dailoug = banner;
            g.BannerText = bannerText;
            g.Objective_Dialoug_Main = dialog;
            g.ObjectiveDialogText = dialogText;
            g.Joystick = stick;
            g.loadingScreenObject = Off("Loading");
            g.fadeIN_OUT_Anim = Off("Fade");
            g.pause_dailoug = Off("Pause");
            g.level_fail = Off("Level Failed");
            g.level_complete = complete;
            g.rate_us_dialoug = Off("Rate Us");
            g.LevelReward = reward;
            g.TotalReward = balance;
            g.TargetsKilled = kills;
            g.gp_1 = On("gp_1");
            g.gp_2 = On("gp_2");
            g.gp_3 = gp3;
            g.gp_Fps = Off("gp_Fps");
            // Each list has three texts, enough for the default of 3 levels per mode; a test with
            // more levels can set longer lists through configure.
            g.objectiveText = ["Story objective 1", "Story objective 2", "Story objective 3"];
            g.shootModeObjectiveText = ["Shooting objective 1", "Shooting objective 2", "Shooting objective 3"];
            g.objectiveTextMode3 = ["Third objective 1", "Third objective 2", "Third objective 3"];
            // Runs after all the default wiring, so a test can replace or clear any reference set
            // above.
            _configure?.Invoke(g);
        });
    }

    /// <summary>
    /// Adds one level under its mode container, shaped by the setup callback, which gets the mode
    /// counted from 0 and the level counted from 1.
    /// </summary>
    void BuildLevel(GameObject container, int mode, int n)
    {
        var w = World;
        var s = _setup(mode, n);
        var level = new GameObject(w, $"Level {n}", container.transform);
        // Switched off before anything is added to it, so no level is active until something picks
        // one.
        level.SetActive(false);
        var spawn = new GameObject(w, "Spawn", level.transform);
        // Position and heading depend on the level number so that a test can tell from a pose
        // which spawn point was used: level 2 gives (2, 0, 4) and 60 degrees. The mode plays no
        // part, so level 2 of every mode has the same pose.
        spawn.transform.position = new Vector3(n, 0f, 2f * n);
        spawn.transform.eulerAngles = new Vector3(0f, 30f * n, 0f);
        GameObject? enemies = null;
        FirstPersonPlayer? fps = null;
        if (s.Fps)
        {
            enemies = new GameObject(w, "FpsEnemies", level.transform);
            enemies.SetActive(false);
            // Two enemies are made whatever the setup's totals say; the totals only fill the
            // handler's counters.
            for (int i = 0; i < 2; i++) new GameObject(w, $"Npc {i}", enemies.transform).AddComponent<AI>();
            fps = new GameObject(w, "FpsPlayer", level.transform).AddComponent<FirstPersonPlayer>();
        }
        level.AddComponent<LevelHandler>(l =>
        {
            l.SpawnPoint = spawn.transform;
            l.RewardedCoins = s.RewardedCoins;
            l.fpsLevel = s.Fps;
            l.fpsEnemies = enemies;
            l.player = fps;
            l.initialHealth = 80f;
            // A first-person level ignores TotalEnemies: with TotalEnemies 5 and TotalNoEnemies 2,
            // both counters become 2. Without Fps the same setup gives 5 here and 2 in the line
            // below.
            l.totalEnemies = s.Fps ? s.TotalNoEnemies : s.TotalEnemies;
            l.RemainingNoEnemies = s.TotalNoEnemies;
            // Comes last so that it can override any value set above, on the handler or on the
            // level object.
            s.Tweak?.Invoke(level, l);
        });
    }

    /// <summary>
    /// Ends the world only; the static mode outlives it until the next reset, which the constructor
    /// of the next LevelWorld does.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
    }
}

using System.Numerics;
using Cellblock.Content.Hud;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prefabs;
using Cellblock.Content.Prison;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Scenes;

/// <summary>
/// The gameplay scene every level is played in: the prison, both rigs, one container per mode whose child n is level n
/// (built from the level files), the interface, and the level controller that switches the chosen level on.
/// </summary>
public static class Level1Scene
{
    public const int ModeCount = 3;

    static readonly string[] Hints =
    {
        "Walk slowly behind the guard: running gets you noticed.",
        "Press O to see your objective again.",
        "Crouch near guards to stay out of sight.",
        "Blocking costs stamina; watch the bar before a fight.",
        "Coins from finished levels unlock new characters.",
        "Escape pauses the game and opens the settings.",
    };

    public static void Build(GameWorld world)
    {
        var look = world.GetSystem<RenderRegistry>().Settings;
        ApplyDayLook(look);

        var library = LevelLibrary.Load(LevelFolder.Of(world));
        foreach (var e in library.Errors) world.Log.Error("Level file: " + e);
        foreach (var w in library.Warnings) world.Log.Info("Level file: " + w);
        var prefs = world.Services.Get<PrefsStore>();
        int mode = MyGameConstants.currentmode;
        int selected = prefs?.GetInt(MyGameConstants.selectedPref, 1) ?? 1;
        var chosen = library.Get(mode, selected);

        PrisonBuilder.Build(world);
        // The first-person NPCs walk the navigation surface; it is baked from the prison before anyone is placed.
        world.GetSystem<NavSystem>().Bake(new NavBakeSettings { CellSize = 0.35f });
        var sun = new GameObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(50f, 150f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; l.color = new Color(1f, 0.96f, 0.88f); });

        // The player is dressed as the character chosen on the character screen; the controller then puts that character's head material on.
        var character = PlayableCharacters.Get(prefs?.GetInt(MyGameConstants.characterPrefs, 0) ?? 0);
        var tpPlayer = ThirdPersonRigPrefab.Build(world, null, character);
        tpPlayer.SetActive(false);
        var tpCamera = new GameObject(world, "ThirdPersonCamera") { tag = "MainCamera" };
        tpCamera.transform.position = new Vector3(0f, 5f, -4f);
        tpCamera.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.08f; });
        tpCamera.AddComponent<AudioListener>();
        var lockOn = tpCamera.AddComponent<LockOnTargeting>(l => l.player = tpPlayer.transform);
        tpCamera.AddComponent<ThirdPersonCamera>(c => { c.target = tpPlayer.transform; c.lockOn = lockOn; });
        if (tpPlayer.GetComponent<ThirdPersonRig>() is { } tpRig) { tpRig.cameraTransform = tpCamera.transform; tpRig.lockOn = lockOn; }
        var fpsRoot = FirstPersonRigPrefab.Build(world, null, character);
        var fpsCamera = FindDeep(fpsRoot.transform, "Fps_Camera")?.gameObject;
        var fpsPlayer = fpsRoot.GetComponentInChildren<FirstPersonPlayer>(true);
        // In the levels the player has the knife and the pistol; his progress hands him the rest (OwnedGuns).
        if (fpsRoot.GetComponentInChildren<PlayerWeaponRack>(true) is { } rack) OwnedGuns.StartWithKnifeAndPistol(rack);
        // The first-person NPCs register with, and find their targets through, the roster on "NPC Manager".
        new GameObject(world, NpcRoster.ObjectName).AddComponent<NpcRoster>(r =>
        {
            r.playerTransform = fpsPlayer?.transform;
            r.WalkerComponent = fpsRoot.GetComponentInChildren<FirstPersonWalker>(true);
        });

        Story_TextBased_Handler? story = null;
        Gameplay_Script_Handler? controller = null;
        var hud = GameplayHud.Build(world, () => controller, () => story, Hints);
        // The minimaps show the kit's markers around whichever rig the level uses, turning with its camera.
        AttachMinimap(hud.view.miniMap!, tpPlayer.transform, tpCamera.transform);
        if (fpsPlayer != null) AttachMinimap(hud.view.minimapFps!, fpsPlayer.transform, fpsCamera?.transform);
        // The first-person controls and crosshair belong to first-person levels only.
        bool fps = chosen?.Rig == LevelRig.FirstPerson;
        hud.view.gp_Fps!.SetActive(fps);
        hud.view.CrossHair!.SetActive(fps);

        // The first-person NPCs flash this when a shot to the head kills (the hit location component shows it).
        var headShotCanvas = UiBuilder.Canvas(world, "Headshot", sortingOrder: 6);
        var headShotText = UiBuilder.Label(headShotCanvas.transform, UiPlace.Center(0f, 140f, 600f, 80f), "HEADSHOT!", 56, TextAnchor.MiddleCenter, new Color(1f, 0.25f, 0.2f));
        headShotText.raycastTarget = false;
        headShotText.gameObject.SetActive(false);

        var modes = new GameObject[ModeCount];
        var objectives = new string[ModeCount][];
        for (int m = 0; m < ModeCount; m++)
        {
            modes[m] = new GameObject(world, $"Mode {m}");
            new GameObject(world, $"Mode {m} Start", modes[m].transform);
            int count = library.LevelCount(m);
            objectives[m] = new string[count];
            for (int n = 1; n <= count; n++)
            {
                var data = library.Get(m, n);
                objectives[m][n - 1] = data?.Objective ?? "";
                if (data != null) TryBuildLevel(world, modes[m].transform, data, fpsPlayer, library, headShotText);
                else new GameObject(world, $"Level {n} (broken)", modes[m].transform).SetActive(false);
            }
        }

        var storyObject = new GameObject(world, "Story");
        story = storyObject.AddComponent<Story_TextBased_Handler>(s => { s.dialougText = hud.storyBox; s.dialougTyper = hud.storyTyper; });
        // The guided walk tells the first day's story.
        story.storyBased_DialougAssign(1);

        var headMaterials = PlayableCharacters.HeadMaterials();
        var tattoos = new[] { new Color(0.2f, 0.2f, 0.25f), new Color(0.25f, 0.3f, 0.5f), new Color(0.15f, 0.15f, 0.15f), new Color(0.5f, 0.2f, 0.2f) }
            .Select((c, i) => ProceduralTextures.RadialGradient(64, c, Color.clear)).ToArray();

        var controllerObject = new GameObject(world, "GamePlay");
        controller = controllerObject.AddComponent<Gameplay_Script_Handler>(g =>
        {
            g.hud = hud.view;
            g.fpsObjects = fpsRoot;
            g.FPS_Player = fpsRoot;
            g.Fps_Camera = fpsCamera;
            g.thirdPersonPlayer = tpPlayer;
            g.thirdPersonCamera = tpCamera;
            // The head sphere (the rig names each piece after its bone; the head is the first under the head bone).
            g.thirdPersonCharacterHead = FindDeep(tpPlayer.transform, "HeadMesh")?.gameObject;
            g.HeadMaterial = headMaterials;
            g.objectiveText = objectives[0];
            g.shootModeObjectiveText = objectives[1];
            g.objectiveTextMode3 = objectives[2];
            g.Modes = modes;
            g.walkOnly = chosen?.WalkOnly ?? false;
            g.mainCamera = tpCamera;
            g.directionalLight = sun;
            g.gangScripture_Texture = tattoos;
            g.bodyMaterial = new Material("tattoo", Color.white);
            g.playerTransform = tpPlayer.transform;
            g.playerWeapon = ThirdPersonRigPrefab.PlayerWeapons(tpPlayer);
            g.nightTimeSkyBox = NightSky();
            g.afternoonSkyBox = AfternoonSky();
        });
        controllerObject.AddComponent<ObjectiveList_Handler>();
        var afterDeath = new GameObject(world, "Spawn After Death");
        afterDeath.transform.position = At("cellblock.entrance");
        var starts = mode >= 0 && mode < ModeCount
            ? modes[mode].transform.Children.Skip(1).Select(t => t.GetComponent<LevelHandler>()?.SpawnPoint ?? t).ToArray()
            : [];
        controllerObject.AddComponent<PlayerSpawner_Handler>(p =>
        {
            p.spawningLocaiton_LevelStarter = starts;
            p.spawningLocaiton_Ondeath = afterDeath.transform;
        });

        if (world.Services.Get<LevelWatch>() is { enabled: true } watch)
        {
            // The level's file, or where it would be, so that writing it brings the level in.
            string folder = LevelFolder.Of(world);
            string file = library.PathOf(mode, selected) ?? Path.Combine(folder, $"mode{mode}", $"level{selected:00}.json");
            new GameObject(world, "Level File Watch").AddComponent<LevelFileWatcher>(w =>
            {
                w.path = file;
                w.shownName = Path.GetRelativePath(folder, file).Replace('\\', '/');
                w.mode = mode;
                w.level = selected;
                w.interval = watch.interval;
                w.errorPanel = hud.errorPanel;
                w.errorText = hud.errorText;
            });
            world.Log.Info($"Watching {file}: saving it reloads the level");
        }
        var broken = library.ErrorsOf(mode, selected);
        if (library.Get(mode, selected) == null)
        {
            string why = broken != null
                ? string.Join("\n", broken.Select(e => e.ToString()))
                : library.Errors.Count > 0 && library.FileCount == 0
                    ? string.Join("\n", library.Errors.Select(e => e.ToString()))
                    : $"There is no level {selected} in mode {mode}.";
            hud.errorText.text = why;
            hud.errorPanel.SetActive(true);
            // Nothing of play shows behind the message: no counters, prompts or pause button for a level that is not there.
            hud.hud.SetActive(false);
            hud.view.thirdPersonCanvas?.SetActive(false);
            world.Log.Error($"Level {selected} of mode {mode} could not be started:\n{why}");
        }
    }

    /// <summary>The scene's daytime sky and ambient light; the level's time of day changes them from here.</summary>
    public static void ApplyDayLook(RenderSettings look)
    {
        look.skyTop = new Color(0.3f, 0.52f, 0.85f);
        look.skyHorizon = new Color(0.75f, 0.84f, 0.92f);
        look.skyBottom = new Color(0.35f, 0.34f, 0.32f);
        look.ambientColor = new Color(0.42f, 0.43f, 0.46f);
    }

    public static Material AfternoonSky() => SkyMaterial.Create("afternoon sky", new Color(0.35f, 0.45f, 0.7f), new Color(0.98f, 0.72f, 0.45f));

    public static Material NightSky() => SkyMaterial.Create("night sky", new Color(0.02f, 0.03f, 0.08f), new Color(0.12f, 0.13f, 0.2f));

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    static Vector3 At(string place) => PrisonPlaces.Get(place).Position;
    /// <summary>Builds one level; a level that cannot be built costs only its own slot, with its message kept.</summary>
    static bool TryBuildLevel(GameWorld world, Transform container, LevelData data, FirstPersonPlayer? fpsPlayer, LevelLibrary library, Text headShotText)
    {
        try
        {
            LevelBuilder.Build(world, container, data, fpsPlayer, headShotText);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Level n must stay child n: a half-built level object becomes the slot's placeholder.
            var last = container.childCount > 0 ? container.GetChild(container.childCount - 1).gameObject : null;
            if (last != null && last.name == $"Level {data.Number}") last.name = $"Level {data.Number} (broken)";
            else new GameObject(world, $"Level {data.Number} (broken)", container).SetActive(false);
            library.MarkBroken(data.Mode, data.Number, new LevelFileError(library.PathOf(data.Mode, data.Number) ?? $"mode{data.Mode}/level{data.Number:00}.json", 1, "(file)", "the level could not be built: " + LevelText.Clip(e.Message)));
            world.Log.Error($"Level {data.Number} of mode {data.Mode} could not be built: {e}");
            return false;
        }
    }

    static void AttachMinimap(GameObject map, Transform player, Transform? camera)
    {
        var area = (RectTransform)map.transform;
        var mark = area.Find("Player Mark") as RectTransform;
        map.AddComponent<MinimapHud>(m => { m.player = player; m.cameraTransform = camera; m.mapArea = area; m.playerIcon = mark; });
    }
}

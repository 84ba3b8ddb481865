/*
 * Holds one level's settings and drives its run. Awake picks the starting gun on a shooting level
 * and switches the shooter objects off on others; Start then fills in health and targets and
 * lights the scene. Kills come in through EnemiesKilled, which ends the level when the count runs
 * out, either directly or by way of the closing cutscene. The opening, middle and closing
 * cutscenes are routines sharing CutSceneCounter, which each advances as it finishes, so the order
 * of CutScenes is the order of play.
 */
using System.Collections;
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.core;

/// <summary>The definition of one level: rig, spawn, starting gun, enemy counts, reward, cutscenes and time of day.</summary>
public class LevelHandler : Behaviour
{
    /// <summary>
    /// The numbers are positions in the rack's weaponOrder, and their order is the fallback order
    /// of GunSelection, so renumbering changes both.
    /// </summary>
    public enum Weapons { Knife = 0, M1911 = 1, Shotgun = 2, MP5 = 3, AK47 = 4, M4 = 5, Sniper = 6 }

    public enum Time { Day = 0, Afternoon = 1, Night = 2 }

    /// <summary>
    /// GunSelection lowers this when the gun is not owned, so afterwards it names the gun really
    /// used.
    /// </summary>
    public Weapons FirstWeapon;
    public GameObject? fpsEnemies;
    public Transform? SpawnPoint;
    public int totalEnemies;
    public GameObject[] CutScenes = [];
    /// <summary>
    /// Seconds, matched to CutScenes by index; a missing entry counts as 0.
    /// </summary>
    public float[] CutSceneTimer = [];
    public int CutSceneCounter;
    /// <summary>
    /// Set separately from totalEnemies: nothing in this class copies one into the other.
    /// </summary>
    public int RemainingNoEnemies;
    /// <summary>The same count as <see cref="totalEnemies"/>: a level has one enemy count, whichever rig counts it.</summary>
    public int TotalNoEnemies { get => totalEnemies; set => totalEnemies = value; }
    public int RewardedCoins;
    public bool startCutscene;
    public bool endCutScene;
    public bool fpsLevel;
    public FirstPersonPlayer? player;
    public float initialHealth;
    /// <summary>Third-person player: health back per second out of a fight, the seconds before it starts, and the share of full health it reaches.</summary>
    public float healthRecovery = 5f;
    public float healthRecoveryDelay = 4f;
    public float healthRecoveryCap = 1f;
    public GameObject? Arrow;
    public Time LevelScene;

    static Gameplay_Script_Handler? Gsh => Gameplay_Script_Handler.gsh;

    protected override void Awake()
    {
        if (fpsLevel) GunSelection();
        else Gsh?.fpsObjects?.SetActive(false);
    }

    protected override void Start()
    {
        if (fpsLevel)
        {
            if (player != null)
            {
                player.hitPoints = initialHealth;
                player.maximumHitPoints = initialHealth;
            }
            UpdateTargets();
        }
        setLevelTimeScene();
    }

    // The rig keeps its rack with the weapons under the camera, beside the player object rather than in it.
    public PlayerWeaponRack? Rack => player?.weaponObj?.GetComponentInChildren<PlayerWeaponRack>(true) ?? player?.GetComponentInChildren<PlayerWeaponRack>(true);

    /// <summary>
    /// Walks down from FirstWeapon to the first gun the rack has and the player owns. Slots count
    /// from 1: MP5 (3) is weaponOrder[3] and slot 4; if it is not owned, Shotgun (2) is tried as
    /// slot 3. Knife needs no ownership check, which guarantees the loop ends.
    /// </summary>
    public void GunSelection()
    {
        var rack = Rack;
        while (true)
        {
            World.Log.Info("gunSlection" + FirstWeapon);
            int slot = (int)FirstWeapon + 1;
            if (FirstWeapon == Weapons.Knife || rack == null)
            {
                if (rack != null) rack.startSlot = 1;
                return;
            }
            var weapon = slot - 1 < rack.weaponOrder.Length ? rack.weaponOrder[slot - 1] : null;
            if (weapon != null && weapon.GetComponent<WeaponProfile>() is { haveWeapon: true })
            {
                rack.startSlot = slot;
                return;
            }
            FirstWeapon--;
        }
    }

    public void UpdateTargets() => Gsh?.UpdateTotalKills(TotalNoEnemies, RemainingNoEnemies);

    /// <summary>
    /// Call once per counted death. With 1 left, the call brings the count to 0 and wins; further
    /// calls still lower the count, but _won keeps the level from completing twice.
    /// </summary>
    public void EnemiesKilled()
    {
        RemainingNoEnemies--;
        UpdateTargets();
        if (RemainingNoEnemies > 0 || _won) return;
        _won = true;
        // A shooting level with a closing cutscene plays it over the cleared ground before the completion dialog.
        if (endCutScene && CutSceneCounter < CutScenes.Length)
        {
            Gsh?.hide_all_game_play_buttons();
            HandleEndCutScene();
        }
        else Gsh?.LevelComplete();
    }

    bool _won;

    /// <summary>
    /// Day turns only the sun, leaving ambient light and sky as the scene has them. The other times
    /// replace both, though a missing sky material leaves the gradient unchanged.
    /// </summary>
    public void setLevelTimeScene()
    {
        var gsh = Gsh;
        var sun = gsh?.directionalLight;
        var look = World.GetSystem<RenderRegistry>().Settings;
        switch (LevelScene)
        {
            case Time.Day:
                if (sun != null) sun.transform.eulerAngles = new Vector3(18f, -30f, 0f);
                break;
            case Time.Afternoon:
                if (sun != null) sun.transform.eulerAngles = new Vector3(18f, -94.8f, 0f);
                look.ambientColor = new Color(0.7837753f, 0.8687267f, 0.9716981f, 1f);
                SkyMaterial.Apply(look, gsh?.afternoonSkyBox);
                break;
            case Time.Night:
                if (sun != null)
                {
                    sun.transform.eulerAngles = new Vector3(60f, -30f, 0f);
                    var light = sun.GetComponent<Light>();
                    if (light != null) light.intensity = 0.15f;
                }
                look.ambientColor = new Color(0.2315227f, 0.2191616f, 0.2358491f, 1f);
                SkyMaterial.Apply(look, gsh?.nightTimeSkyBox);
                break;
        }
    }

    public void HandleCutScene() => StartRoutine(MidCutScene());

    public void HandleStartCutScene()
    {
        if (startCutscene) StartRoutine(StartCutScene());
    }

    public void HandleEndCutScene()
    {
        if (endCutScene) StartRoutine(EndCutScene());
    }

    /// <summary>How long the cutscene now due plays; 0 when the level has none left (a level without cutscenes).</summary>
    public float currentCutSceneWait() => CutSceneCounter >= 0 && CutSceneCounter < CutSceneTimer.Length ? CutSceneTimer[CutSceneCounter] : 0f;

    /// <summary>
    /// Has no range check, unlike currentCutSceneWait, so CutSceneCounter must be a valid index of
    /// CutScenes before a cutscene routine starts.
    /// </summary>
    GameObject CurrentCutScene => CutScenes[CutSceneCounter];

    IEnumerator StartCutScene()
    {
        Gsh?.HandleFadeInOut();
        CurrentCutScene.SetActive(true);
        yield return scripting.CutSceneSkip.Wait(this, currentCutSceneWait());
        Gsh?.HandleFadeInOut();
        CurrentCutScene.SetActive(false);
        // Advanced only after the scene is hidden, because CurrentCutScene and the wait both read
        // this index.
        CutSceneCounter++;
        // The player is spawned once the opening is over, and the arrow follows only on levels
        // that count enemies.
        Gsh?.spawnPLayer();
        if (totalEnemies > 0) StartRoutine(EnabelArrow());
        yield return null;
    }

    IEnumerator MidCutScene()
    {
        Gsh?.HandleFadeInOut();
        CurrentCutScene.SetActive(true);
        yield return scripting.CutSceneSkip.Wait(this, currentCutSceneWait());
        Gsh?.HandleFadeInOut();
        CurrentCutScene.SetActive(false);
        CutSceneCounter++;
        yield return null;
    }

    IEnumerator EndCutScene()
    {
        CurrentCutScene.SetActive(true);
        yield return scripting.CutSceneSkip.Wait(this, currentCutSceneWait());
        CurrentCutScene.SetActive(false);
        CutSceneCounter++;
        // The dialog is opened here because EnemiesKilled skips LevelComplete when a closing
        // cutscene plays.
        Gsh?.level_complete_dailoug();
        yield return null;
    }

    public IEnumerator EnabelArrow()
    {
        yield return new WaitForSeconds(0f);
        if (Arrow == null) yield break;
        Arrow.SetActive(true);
        Arrow.GetComponent<LegacyAnimation>()?.Play("ArrowShaking");
    }
}

using System.Diagnostics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Audio;

/// <summary>
/// The game's sounds, synthesised once at start-up and cached: footsteps, fights, guns, doors, alarm,
/// interface blips, jingles and the two music loops. Look clips up by the name constants.
/// </summary>
public sealed class SoundBank
{
    // Families with several takes, so repeated sounds do not machine-gun the same sample.
    public const string FootstepConcrete = "footstep_concrete";
    public const int FootstepConcreteVariants = 4;
    public const string Punch = "punch";
    public const int PunchVariants = 3;
    public const string Kick = "kick";
    public const int KickVariants = 2;

    public const string Block = "block";
    /// <summary>An NPC winding up a blow: a breath in and a rising swish.</summary>
    public const string WindUp = "wind_up";
    public const string BodyFall = "body_fall";
    public const string PistolShot = "pistol_shot";
    public const string RifleShot = "rifle_shot";
    public const string ShotgunShot = "shotgun_shot";
    public const string SmgShot = "smg_shot";
    public const string SniperShot = "sniper_shot";
    public const string Reload = "reload";
    public const string EmptyClick = "empty_click";
    public const string ShellCasing = "shell_casing";
    public const string Explosion = "explosion";
    public const string Door = "door";
    public const string CellDoor = "cell_door";
    /// <summary>Loops seamlessly.</summary>
    public const string Alarm = "alarm";
    public const string UiClick = "ui_click";
    public const string CoinTick = "coin_tick";
    public const string LevelComplete = "level_complete";
    public const string LevelFailed = "level_failed";
    public const string Headshot = "headshot";
    /// <summary>Loops seamlessly.</summary>
    public const string MenuMusic = "menu_music";
    /// <summary>Loops seamlessly.</summary>
    public const string GameplayMusic = "gameplay_music";

    /// <summary>Clips meant to be played with <c>loop</c> on.</summary>
    public static readonly IReadOnlyList<string> Loops = new[] { Alarm, MenuMusic, GameplayMusic };

    static readonly object _sharedGate = new();
    static Task<SoundBank>? _shared;

    readonly Dictionary<string, AudioClip> _clips;
    readonly HashSet<string> _reportedMissing = new();

    SoundBank(Dictionary<string, AudioClip> clips, TimeSpan buildTime)
    {
        _clips = clips;
        BuildTime = buildTime;
    }

    /// <summary>The process-wide bank, built on first use (clips are read-only once built).</summary>
    public static SoundBank Shared => Preload().GetAwaiter().GetResult();

    /// <summary>Starts building the shared bank in the background (call early at start-up, while the window opens).</summary>
    public static Task<SoundBank> Preload()
    {
        lock (_sharedGate) return _shared ??= Task.Run(Build);
    }

    /// <summary>How long building took (start-up budget).</summary>
    public TimeSpan BuildTime { get; }

    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>Name of take <paramref name="index"/> (0-based) of a family: "punch_2".</summary>
    public static string VariantName(string family, int index) => $"{family}_{index + 1}";

    /// <summary>Synthesises every clip; each is built on its own core, and a seed fixes each one, so the result never varies.</summary>
    public static SoundBank Build()
    {
        var watch = Stopwatch.StartNew();
        var recipes = new List<(string Name, Func<AudioClip> Make)>();
        for (int i = 0; i < FootstepConcreteVariants; i++) { int v = i; recipes.Add((VariantName(FootstepConcrete, v), () => SfxRecipes.Footstep(VariantName(FootstepConcrete, v), v))); }
        for (int i = 0; i < PunchVariants; i++) { int v = i; recipes.Add((VariantName(Punch, v), () => SfxRecipes.Punch(VariantName(Punch, v), v))); }
        for (int i = 0; i < KickVariants; i++) { int v = i; recipes.Add((VariantName(Kick, v), () => SfxRecipes.Kick(VariantName(Kick, v), v))); }
        recipes.Add((Block, () => SfxRecipes.Block(Block)));
        recipes.Add((WindUp, () => SfxRecipes.WindUp(WindUp)));
        recipes.Add((BodyFall, () => SfxRecipes.BodyFall(BodyFall)));
        recipes.Add((PistolShot, () => GunRecipes.Shot(PistolShot, GunRecipes.Pistol)));
        recipes.Add((RifleShot, () => GunRecipes.Shot(RifleShot, GunRecipes.Rifle)));
        recipes.Add((ShotgunShot, () => GunRecipes.Shot(ShotgunShot, GunRecipes.Shotgun)));
        recipes.Add((SmgShot, () => GunRecipes.Shot(SmgShot, GunRecipes.Smg)));
        recipes.Add((SniperShot, () => GunRecipes.Shot(SniperShot, GunRecipes.Sniper)));
        recipes.Add((Reload, () => GunRecipes.Reload(Reload)));
        recipes.Add((EmptyClick, () => GunRecipes.EmptyClick(EmptyClick)));
        recipes.Add((ShellCasing, () => GunRecipes.ShellCasing(ShellCasing)));
        recipes.Add((Explosion, () => GunRecipes.Explosion(Explosion)));
        recipes.Add((Door, () => SfxRecipes.Door(Door)));
        recipes.Add((CellDoor, () => SfxRecipes.CellDoor(CellDoor)));
        recipes.Add((Alarm, () => SfxRecipes.Alarm(Alarm)));
        recipes.Add((UiClick, () => SfxRecipes.UiClick(UiClick)));
        recipes.Add((CoinTick, () => SfxRecipes.CoinTick(CoinTick)));
        recipes.Add((LevelComplete, () => MusicRecipes.LevelComplete(LevelComplete)));
        recipes.Add((LevelFailed, () => MusicRecipes.LevelFailed(LevelFailed)));
        recipes.Add((Headshot, () => SfxRecipes.Headshot(Headshot)));
        recipes.Add((MenuMusic, () => MusicRecipes.MenuLoop(MenuMusic)));
        recipes.Add((GameplayMusic, () => MusicRecipes.GameplayLoop(GameplayMusic)));

        var built = new AudioClip[recipes.Count];
        // The music loops take longest; starting them first keeps the whole build close to the longest one.
        var order = Enumerable.Range(0, recipes.Count).OrderBy(i => recipes[i].Name.EndsWith("_music", StringComparison.Ordinal) ? 0 : 1).ToArray();
        Parallel.ForEach(order, i => built[i] = recipes[i].Make());
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < recipes.Count; i++) clips[recipes[i].Name] = built[i];
        return new SoundBank(clips, watch.Elapsed);
    }

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>The clip called <paramref name="name"/>; an unknown name logs once and gives silence.</summary>
    public AudioClip Get(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        lock (_reportedMissing)
        {
            if (_reportedMissing.Add(name)) GameWorld.CurrentOrNull?.Log.Error($"Sound '{name}' is not in the sound bank; playing silence");
        }
        return AudioClip.Silent(name);
    }

    /// <summary>A random take of a family (<see cref="FootstepConcrete"/>, <see cref="Punch"/>, <see cref="Kick"/>).</summary>
    public AudioClip Pick(string family, GameRandom random)
    {
        int count = family switch
        {
            FootstepConcrete => FootstepConcreteVariants,
            Punch => PunchVariants,
            Kick => KickVariants,
            _ => 0,
        };
        return count == 0 ? Get(family) : Get(VariantName(family, random.Range(0, count)));
    }
}

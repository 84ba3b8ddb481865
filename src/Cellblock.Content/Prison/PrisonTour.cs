using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;

namespace Cellblock.Content.Prison;

/// <summary>
/// Walks a camera through every area of the prison, by day, in the afternoon and by night, holding each view for a few frames so
/// whoever drives it (the app's --tour) can take a picture; then asks the world to quit.
/// </summary>
public sealed class PrisonTour : Behaviour
{
    public readonly record struct Shot(string Name, Vector3 Eye, Vector3 Target);

    /// <summary>One view per named area, and a few more where an area has two faces.</summary>
    public static readonly Shot[] Shots =
    [
        new("block_a", new(0f, 1.7f, 1.2f), new(0f, 2.4f, 20f)),
        new("block_a_upper", new(1.7f, 4.9f, 0.9f), new(-1.6f, 3.2f, 14f)),
        new("block_a_showers", new(3.5f, 1.7f, 17.6f), new(7.5f, 1.1f, 26f)),
        new("block_a_guard_station", new(-2.4f, 1.9f, 21.2f), new(-7f, 0.9f, 25.5f)),
        new("block_b", new(-38.4f, 4.9f, 15.3f), new(-41f, 0.8f, 2f)),
        new("corridor", new(-46.5f, 1.7f, -2.5f), new(0f, 1.4f, -2.5f)),
        new("corridor_checkpoint", new(WingsBuilder.CheckpointEastX + 7f, 1.7f, -1.2f), new(WingsBuilder.CheckpointEastX - 4f, 1.1f, -3f)),
        new("cafeteria", new(-8.8f, 3.0f, -6f), new(-22f, 0.6f, -21f)),
        new("cafeteria_kitchen", new(-9f, 1.9f, -24.2f), new(-22f, 1f, -29.5f)),
        new("laundry", new(7.3f, 2.3f, -5.8f), new(-3f, 0.6f, -16f)),
        new("infirmary", new(13.5f, 2.3f, -6f), new(19f, 0.5f, -17f)),
        new("administration", new(38f, 1.8f, -5.6f), new(38f, 1.2f, -30f)),
        new("warden_office", new(40.8f, 2.2f, -5.8f), new(48f, 0.7f, -14f)),
        new("guards_office", new(35.2f, 2.2f, -5.8f), new(27.5f, 0.7f, -15f)),
        new("computer_room", new(40.8f, 2.2f, -30.4f), new(45.5f, 0.9f, -18f)),
        new("visiting_room", new(35.2f, 2.2f, -30.4f), new(28f, 0.9f, -18f)),
        new("yard", new(-20.5f, 4.5f, 29.5f), new(8f, 0f, 50f)),
        new("yard_tower", new(19.3f, 7.8f, 31.3f), new(0f, 0f, 50f)),
        new("gym", new(-11f, 3.2f, 62.8f), new(5f, 0.4f, 73f)),
        new("laser_fence", new(18f, 2.4f, 88f), new(32f, 1f, 96f)),
        new("outer_wall", new(8f, 7.7f, 104f), new(50f, 6.2f, 104f)),
        new("back_gate", new(30f, 1.8f, 88f), new(30f, 2.2f, 104f)),
        new("outside", new(14f, 3.2f, 109f), new(44f, 0f, 126f)),
        // Whoever keeps watch on the wall and in tower B, seen from the ground 20 m off: at night the lamps must show them.
        new("wall_guard_20m", new(14f, 1.7f, 84.5f), new(14f, 6.9f, 104f)),
        new("tower_guard_20m", new(-19f, 1.7f, 39.5f), new(-19f, 6.9f, 59f)),
        new("lineup_characters", new(PrisonPeople.CharactersX, 1.45f, PrisonPeople.CharactersZ - 4.6f), new(PrisonPeople.CharactersX, 1.0f, PrisonPeople.CharactersZ)),
        new("lineup_faces", new(PrisonPeople.CharactersX - 1.1f, 1.6f, PrisonPeople.CharactersZ - 2.2f), new(PrisonPeople.CharactersX - 1.1f, 1.3f, PrisonPeople.CharactersZ)),
        new("lineup_groups_20m", new(0f, 1.6f, PrisonPeople.GroupsZ - 20f), new(0f, 1.0f, PrisonPeople.GroupsZ)),
        new("lineup_groups", new(0f, 1.5f, PrisonPeople.GroupsZ - 10.5f), new(0f, 1.0f, PrisonPeople.GroupsZ)),
    ];

    public static readonly LevelHandler.Time[] Times = [LevelHandler.Time.Day, LevelHandler.Time.Afternoon, LevelHandler.Time.Night];

    public Camera? eye;
    public Light? sun;
    public Material? nightSky;
    public Material? afternoonSky;
    /// <summary>Frames each view settles before it is ready (lights switch, merged geometry is built).</summary>
    public int settleFrames = 4;
    /// <summary>Only the shots whose names start with this, when set.</summary>
    public string? only;

    int _index = -1, _wait;
    // The scene's daytime look, kept as colours so the component stays copyable.
    Color _dayAmbient, _daySkyTop, _daySkyHorizon, _daySkyBottom;
    bool _dayKept;

    /// <summary>The view being shown: its file name without the extension ("yard_night").</summary>
    public string? Current { get; private set; }
    /// <summary>True when the current view has settled and should be taken.</summary>
    public bool Ready => Current != null && _wait <= 0;
    public int Count => Shots.Length * Times.Length;

    protected override void Start() => Next();

    protected override void LateUpdate()
    {
        if (_wait > 0) _wait--;
    }

    /// <summary>The picture of the current view was taken: go to the next one, or quit after the last.</summary>
    public void Next()
    {
        do _index++;
        while (_index < Count && only != null && !Shots[_index / Times.Length].Name.StartsWith(only, StringComparison.Ordinal));
        if (_index >= Count)
        {
            Current = null;
            World.Quit();
            return;
        }
        var shot = Shots[_index / Times.Length];
        var time = Times[_index % Times.Length];
        Current = $"{shot.Name}_{time.ToString().ToLowerInvariant()}";
        if (eye != null)
        {
            eye.transform.position = shot.Eye;
            eye.transform.LookAt(shot.Target);
        }
        ApplyTime(time);
        _wait = settleFrames;
    }

    // The same sun, ambient light and sky the level's time of day sets (LevelHandler.setLevelTimeScene).
    void ApplyTime(LevelHandler.Time time)
    {
        var look = World.GetSystem<RenderRegistry>().Settings;
        if (!_dayKept) { _dayKept = true; (_dayAmbient, _daySkyTop, _daySkyHorizon, _daySkyBottom) = (look.ambientColor, look.skyTop, look.skyHorizon, look.skyBottom); }
        if (time == LevelHandler.Time.Afternoon)
        {
            if (sun != null) { sun.transform.eulerAngles = new Vector3(18f, -94.8f, 0f); sun.intensity = 1.1f; }
            look.ambientColor = new Color(0.7837753f, 0.8687267f, 0.9716981f, 1f);
            SkyMaterial.Apply(look, afternoonSky);
        }
        else if (time == LevelHandler.Time.Night)
        {
            if (sun != null) { sun.transform.eulerAngles = new Vector3(60f, -30f, 0f); sun.intensity = 0.15f; }
            look.ambientColor = new Color(0.2315227f, 0.2191616f, 0.2358491f, 1f);
            SkyMaterial.Apply(look, nightSky);
        }
        else
        {
            if (sun != null) { sun.transform.eulerAngles = new Vector3(18f, -30f, 0f); sun.intensity = 1.1f; }
            (look.ambientColor, look.skyTop, look.skyHorizon, look.skyBottom) = (_dayAmbient, _daySkyTop, _daySkyHorizon, _daySkyBottom);
        }
    }
}

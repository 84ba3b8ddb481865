/*
 * Runs the automatic doors, the cell door and its alarm in a small world, moving the player by
 * setting his position and stepping time. World builds a floor and a third-person rig parked at z
 * = -10, away from the props at the origin, and Run turns seconds into fixed frames. Each test
 * lets the scene settle, puts the player in the door's volume, takes him out again and reads the
 * leaf, light and sound state in between. The times add up across the Run calls, so changing one
 * shifts what the later asserts see.
 */
using System.Numerics;
using Cellblock.Content.Prefabs;
using Cellblock.Content.Props;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Tests.Props;

[Collection("GameStatics")]
public class PropTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Game statics outlive a world, so they are reset before a new one is built. The floor is 0.5
    /// thick and centred at y = -0.25, which puts its top at y = 0 where the player and the doors
    /// stand. The caller owns the world and must dispose it.
    /// </summary>
    static (GameWorld world, Transform player) World()
    {
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed: 2, log: new EngineLog { EchoToConsole = false });
        var floor = new GameObject(world, "Floor") { isStatic = true };
        floor.transform.position = new Vector3(0f, -0.25f, 0f);
        floor.transform.localScale = new Vector3(40f, 0.5f, 40f);
        floor.AddComponent<BoxCollider>();
        var player = ThirdPersonRigPrefab.Build(world, null);
        player.transform.position = new Vector3(0f, 0f, -10f);
        return (world, player.transform);
    }

    /// <summary>
    /// Rounds rather than truncates, because a float division such as 0.3 / (1/60) can land just
    /// under 18 and would lose a frame.
    /// </summary>
    static void Run(GameWorld w, float seconds) => w.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAutomaticDoorsLeafOpensWhileThePlayerIsInItsVolumeAndClosesAfter(bool sliding)
    {
        var (w, player) = World();
        using var _ = w;
        var door = sliding ? DoorPrefabs.Sliding(w, null, "Openable Door", Vector3.Zero, 0f) : DoorPrefabs.Swinging(w, null, "Openable Door", Vector3.Zero, 0f);
        var leaf = door.GetComponent<DoorLeaf>()!;
        // Taken before the first step as the reference pose for both the open and the closed
        // check.
        var closed = (leaf.leaf!.localPosition, leaf.leaf.localRotation);
        Run(w, 0.3f);
        Assert.Equal(0f, leaf.openness);

        player.position = new Vector3(0f, 0f, -0.8f);
        Run(w, 1.2f);
        Assert.Equal(1f, leaf.openness);
        // One test serves both doors: a sliding leaf must have moved over 0.5 units, a swinging
        // one must have turned. The absolute dot product is used because q and -q are the same
        // rotation; below 0.9 means a turn of more than about 52 degrees.
        Assert.True(Vector3.Distance(leaf.leaf.localPosition, closed.localPosition) > 0.5f || MathF.Abs(Quaternion.Dot(leaf.leaf.localRotation, closed.localRotation)) < 0.9f);

        player.position = new Vector3(0f, 0f, -10f);
        Run(w, 1.2f);
        Assert.Equal(0f, leaf.openness);
        // Compared without tolerance, so the leaf has to land exactly on its starting pose or
        // small errors could build up over repeated openings.
        Assert.Equal(closed, (leaf.leaf.localPosition, leaf.leaf.localRotation));
    }

    [Fact]
    public void ACellDoorOpensForGoodAndItsAlarmSoundsForAWhileThenStartsOverOnTheNextEntry()
    {
        var (w, player) = World();
        using var _ = w;
        // The door's volume is handed to the alarm below, so a single entry drives both.
        var (door, volume) = DoorPrefabs.Cell(w, null, "Cell Door", Vector3.Zero, 0f, new Vector3(1.6f, 2.4f, 2.2f));
        var alarm = AlarmPrefab.Build(w, null, new Vector3(0f, 3.9f, 0f), volume);
        alarm.seconds = 5f;
        var light = alarm.GetComponentInChildren<Light>()!;
        Run(w, 0.3f);
        Assert.False(alarm.sounding);
        Assert.False(light.enabled);

        // Half a second inside and 1.5 s outside leave the alarm about 2 s into its 5, still
        // sounding with the player gone, while the leaf stays fully open.
        player.position = new Vector3(0f, 0f, -0.6f);
        Run(w, 0.5f);
        player.position = new Vector3(0f, 0f, -10f);
        Run(w, 1.5f);
        Assert.True(door.GetComponent<Animator>()!.GetBool("cellDoor_Open"));
        Assert.Equal(1f, door.GetComponent<DoorLeaf>()!.openness);
        Assert.True(alarm.sounding);
        Assert.True(alarm.siren!.isPlaying);
        // Collects whether the lamp was bright on each of 60 frames; a count of 2 means both
        // bright and dark were seen.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 60; i++) { w.Step(Frame); seen.Add(light.enabled && light.intensity > 1f); }
        Assert.Equal(2, seen.Count);                   // it flashes

        // The second of flashing plus these 3.5 s bring the time since entry to about 6.5 s, past
        // the alarm's 5, yet the door must still be open.
        Run(w, 3.5f);
        Assert.False(alarm.sounding);
        Assert.False(alarm.siren.isPlaying);
        Assert.Equal(1f, door.GetComponent<DoorLeaf>()!.openness);

        player.position = new Vector3(0f, 0f, -0.6f);
        Run(w, 0.3f);
        Assert.True(alarm.sounding);
    }

    [Fact]
    public void WithASoundManagerTheCellDoorLoopsItsAlarmQuietlyUntilTheAlarmIsOver()
    {
        var (w, player) = World();
        using var _ = w;
        var managerObject = new GameObject(w, "SoundManager");
        for (int i = 0; i < 5; i++) new GameObject(w, $"Source {i}", managerObject.transform).AddComponent<AudioSource>(a => a.playOnAwake = false);
        var alarmClip = Cellblock.Content.Audio.SoundBank.Shared.Get(Cellblock.Content.Audio.SoundBank.Alarm);
        var manager = managerObject.AddComponent<Cellblock.Game.frontend.SoundManager_Script>(m => m.alarmSound = alarmClip);
        var (_, volume) = DoorPrefabs.Cell(w, null, "Cell Door", Vector3.Zero, 0f, new Vector3(1.6f, 2.4f, 2.2f));
        var alarm = AlarmPrefab.Build(w, null, new Vector3(0f, 3.9f, 0f), volume);
        alarm.seconds = 4f;
        Run(w, 0.3f);

        player.position = new Vector3(0f, 0f, -0.6f);
        Run(w, 0.5f);
        var fx = manager.EffectsSource!;
        Assert.Same(alarmClip, fx.clip);
        Assert.True(fx.isPlaying && fx.loop);
        Assert.Equal(0.1f, fx.volume);
        Assert.False(alarm.siren!.isPlaying);         // one alarm, not two

        // With the 0.5 s above this makes 4.5 s, past the alarm's 4. The loop flag must be cleared
        // as well as the sound stopped, or the next clip played on this source would repeat.
        Run(w, 4f);
        Assert.False(fx.isPlaying);
        Assert.False(fx.loop);
    }
}

/*
 * Has the bot play a generated level with a single hidden guard and checks how it first gets him
 * in sight. A callback after each frame works out whether the player's camera has a clear line to
 * the guard and, the first time it has, stores time, position, viewing angle and health in
 * captured locals. The assertions read those once the session is over. Level file and store live
 * in a temporary folder that Dispose removes.
 */
using System.Numerics;
using Cellblock.Content.Autoplay;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Autoplay;

/// <summary>The QA bot takes a red mark on a shooting level's minimap as where someone is, not as a line to walk.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutoplayBotMarkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each spawn and guard pair gets its own
    /// folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-botmark-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    // One guard left (so marked from the start), out of sight behind walls, looking away from where the player comes.
    [Theory]
    [InlineData("yard.center", "gym.weights", -90f)]
    [InlineData("corridor.block_a_door", "laundry.washers", -90f)]
    [InlineData("block_a.hall_south", "block_a.showers", 90f)]
    public void TheBotGoesToASpotThatLooksOntoTheMarkedOneWithHimInView(string spawn, string guardAt, float guardYaw)
    {
        // The folder and file name stand for mode 1, level 1, and have to match the numbers passed
        // to Play.
        var levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "mode1"));
        File.WriteAllText(Path.Combine(levels, "mode1", "level01.json"), $$"""
        {
          "mode": 1, "number": 1, "rig": "firstPerson", "spawn": "{{spawn}}", "firstWeapon": "m1911",
          "objective": "One guard is left somewhere. Find him and take him down.",
          "npcs": [ { "name": "Last Guard", "tag": "Guard", "brain": "shooter", "at": "{{guardAt}}", "yaw": {{guardYaw}}, "start": "watch" } ]
        }
        """);
        AI? guard = null;
        Vector3 seenFrom = default;
        // Negative times mean "not yet".
        float playingAt = -1f, seenAt = -1f, lookOff = 0f, healthThen = 0f;
        var result = AutoplaySession.Play(1, 1, seed: 3, Path.Combine(_dir, "store"), levelFolder: levels, afterFrame: world =>
        {
            // Only the first sighting counts; later frames must not overwrite it.
            if (seenAt >= 0f) return;
            var gsh = Gameplay_Script_Handler.gsh;
            guard ??= gsh?.levelHandler?.fpsEnemies is { activeInHierarchy: true } e ? e.GetComponentInChildren<AI>() : null;
            var cam = world.FindSystem<RenderRegistry>()?.MainCamera;
            if (guard == null || cam == null || gsh?.levelHandler?.player is not { } rig) return;
            var player = rig.transform;
            // Only through the player's own eyes (not a loading or a dialog's camera).
            var eyes = cam.transform.position - player.position;
            // The offset is measured on the ground plane, so eye height plays no part. Frames with
            // the objective dialog open are skipped too, which keeps them out of the playing time.
            if (new Vector2(eyes.X, eyes.Z).Length() > 0.6f || gsh.Objective_Dialoug_Main is { activeSelf: true }) return;
            if (playingAt < 0f) playingAt = world.Time.Time;
            var chest = guard.transform.position + new Vector3(0f, BotSenses.ChestHeight, 0f);
            var to = chest - cam.transform.position;
            float len = to.Length();
            // The ray stops half a metre short of the chest: at 20 m it is 19.5 m long. A hit
            // blocks the view unless it belongs to a humanoid, so the guard's own body does not
            // hide him.
            if (Physics.Raycast(cam.transform.position, to / len, out var hit, len - 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && hit.transform.gameObject.GetComponentInParent<HumanoidPoser>() == null) return;
            // The first frame the player's eyes have a clear line to him.
            seenAt = world.Time.Time;
            seenFrom = player.position;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; hence the clamp. A dot product of about 0.906 comes out as 25 degrees, the
            // limit asserted below.
            lookOff = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), cam.transform.forward), -1f, 1f)) * 180f / MathF.PI;
            healthThen = gsh.levelHandler!.player!.hitPoints / gsh.levelHandler.player.maximumHitPoints;
        }, maxFrames: 60 * 90);

        Assert.True(seenAt >= 0f, "in 90 s the bot never came to where it could see the marked guard");
        // Guards the setup: a guard visible within the first second of play would prove nothing
        // about where the bot chose to go.
        Assert.True(seenAt > playingAt + 1f, "he was in sight from the start: no wall between them");
        float away = Vector3.Distance(new Vector3(seenFrom.X, 0f, seenFrom.Z), new Vector3(guard!.transform.position.X, 0f, guard.transform.position.Z));
        Assert.True(away >= 5f, $"it walked up to him: first in sight {away:F1} m away");
        Assert.True(lookOff < 25f, $"it was looking {lookOff:F0} degrees away from him when he came into sight");
        // Full health, to two decimals, at the moment of sighting: the bot was not hurt on the way
        // there.
        Assert.Equal(1f, healthThen, 2);
        Assert.True(result.Completed, $"the level was not won: {result.Reason}");
    }
}

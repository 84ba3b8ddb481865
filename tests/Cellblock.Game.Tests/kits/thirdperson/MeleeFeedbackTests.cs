/*
 * Plays blows between a player and an NPC and reads the feedback from outside: the audio source,
 * the limb materials, the scale of the tell, the hit-stop flags and the camera's nudge. The first
 * test lets a thinking NPC attack by itself, the second starts a single blow by hand. Time passes
 * only in the fixture's frames, so durations are sums of MeleeFixture.Dt.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.Tests.kits.thirdperson;

/// <summary>What a blow looks and sounds like: the tell of one coming, the answer to one landed.</summary>
[Collection("GameStatics")]
public class MeleeFeedbackTests
{
    /// <summary>
    /// One second of silence, long enough to be still playing when a test looks right after the
    /// start.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[48000], 1, 48000);

    [Fact]
    public void AWindUpLightsTheStrikingLimbSwellsTheTellAndSoundsThenPutsItAllBack()
    {
        using var f = new MeleeFixture(seed: 5);
        var rig = f.Player(Vector3.Zero);
        // Enough health to outlast all the blows, so the fight does not end early.
        rig.maxHealth = rig.currentHealth = 1e6f;
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 1.1f));
        var m = npc.melee!;
        var audio = npc.gameObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        m.audioSource = audio;
        m.windUpClip = Clip("wind up");
        var body = npc.GetComponent<HumanoidRig>()!;
        // The material objects themselves are kept, so the end of a wind-up can be checked to
        // bring back the same ones and not look-alikes.
        var before = body.Renderers.ToDictionary(r => r, r => r.material);
        var tell = m.tell!.transform;
        var rest = tell.localScale;

        int blows = 0;
        float biggest = 0f;
        // The time limit ends the loop if the NPC does not attack; the count of blows below then
        // fails.
        while (blows < 3 && f.World.Time.Time < 20f)
        {
            f.Step();
            if (m.phase != MeleePhase.WindUp) continue;
            // The first frame of a wind-up: the sound is on, the limb the blow comes from glows, nothing else does.
            Assert.True(audio.isPlaying);
            Assert.True(m.IsLimbLit);
            var limb = m.currentAttack!.strike switch
            {
                MeleeStrikePoint.LeftFist => HumanoidBone.LeftLowerArm,
                MeleeStrikePoint.RightFoot => HumanoidBone.RightLowerLeg,
                _ => HumanoidBone.RightLowerArm,
            };
            var lit = body.GetBone(limb).GetComponentsInChildren<MeshRenderer>().ToHashSet();
            Assert.NotEmpty(lit);
            // Checked in both directions: a renderer under the limb must have changed and one
            // elsewhere must not.
            foreach (var r in body.Renderers)
                Assert.Equal(lit.Contains(r), r.material != before[r]);
            float windUp = 0f;
            // The step that leaves the phase is counted too, which makes up for the first frame
            // seen before this loop. A wind-up seen on 24 frames thus measures 0.4 s.
            while (m.phase == MeleePhase.WindUp) { f.Step(); windUp += MeleeFixture.Dt; biggest = MathF.Max(biggest, tell.localScale.Y / rest.Y); }
            Assert.True(windUp >= 0.35f, $"wind-up {windUp:0.00} s");
            Assert.False(m.IsLimbLit);
            foreach (var r in body.Renderers) Assert.Same(before[r], r.material);
            blows++;
        }
        Assert.Equal(3, blows);
        Assert.True(biggest >= 2f, $"the tell grew to {biggest:0.0}x");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALandedBlowStopsBothFightersJoltsTheCameraSoundsAndMakesTheVictimFlinch(bool heavy)
    {
        using var f = new MeleeFixture();
        var player = f.Player(Vector3.Zero);
        var audio = player.gameObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        player.melee!.audioSource = audio;
        var camGo = new GameObject(f.World, "Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var cam = camGo.AddComponent<ThirdPersonCamera>(c => c.target = player.transform);
        var npc = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 0.95f), thinking: false);
        npc.melee!.hitClips = [Clip("smack")];
        f.Run(0.3f);
        Assert.Equal(Vector3.Zero, cam.nudge);
        Assert.False(audio.isPlaying);

        var m = npc.melee!;
        // The brain is switched off, so this is the only blow. The loop below also ends when the
        // blow is over without a hit, and the next check then reports the miss.
        m.BeginAttack(heavy);
        while (player.currentHealth == player.maxHealth && m.IsBusy) f.Step();
        Assert.True(player.currentHealth < player.maxHealth, "the blow landed");
        Assert.True(audio.isPlaying, "hit sound");
        Assert.True(player.isStaggered, "flinch");
        // The jolt goes the way the blow went (from the NPC at +Z towards -Z).
        Assert.True(cam.nudge.Z < -0.05f, $"nudge {cam.nudge}");
        float stopped = 0f;
        // Measures the time both are frozen together; it ends as soon as one of them moves again.
        while (m.isHitStopped && player.melee.isHitStopped) { f.Step(); stopped += MeleeFixture.Dt; }
        // In frames of 1/60 s this allows 5 to 7 for a light blow and 8 to 10 for a heavy one, so
        // the two cannot be mistaken for each other.
        Assert.InRange(stopped, heavy ? 0.13f : 0.08f, heavy ? 0.17f : 0.12f);
        f.Run(0.5f);
        Assert.True(cam.nudge.Length() < 0.005f, "the jolt settles");
    }
}

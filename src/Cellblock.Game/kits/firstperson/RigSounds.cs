/*
 * Plays a clip at a point in the current world through a temporary object of its own, which is
 * scheduled for destruction once the sound should be over. Without a clip or a world it returns
 * null and creates nothing.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>The rig's positional one-shot sound player.</summary>
public static class RigSounds
{
    public static AudioSource? PlayClipAt(AudioClip? clip, Vector3 position, float volume, float spatialBlend, float pitch, float minDistance, float maxDistance)
    {
        var world = GameWorld.CurrentOrNull;
        if (clip == null || world == null) return null;
        var go = new GameObject(world, "One shot " + clip.name);
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>(s =>
        {
            s.clip = clip; s.volume = volume; s.spatialBlend = spatialBlend; s.pitch = pitch;
            s.minDistance = minDistance; s.maxDistance = maxDistance; s.playOnAwake = false;
        });
        source.Play();
        // Lifetime is clip length over pitch, times time scale, plus 0.1: a 2 s clip at pitch 2
        // and scale 0.5 gives 0.6. The pitch floor prevents division by zero.
        GameObject.Destroy(go, clip.length / MathF.Max(pitch, 0.1f) * MathF.Max(world.Time.TimeScale, 0.01f) + 0.1f);
        return source;
    }
}

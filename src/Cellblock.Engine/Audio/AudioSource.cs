using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Audio;

/// <summary>
/// Plays clips from its object: volume, pitch (by resampling), loop, spatial blend with linear roll-off
/// between min and max distance, overlapping one-shots. The <see cref="AudioMixer"/> renders it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>How many one-shots one source can sound at once; a new one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public AudioClip? clip;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 2 is an octave up at half the length; 0 holds still.</summary>
    public float pitch = 1f;
    public bool loop;
    /// <summary>Starts the clip whenever the source is switched on.</summary>
    public bool playOnAwake = true;
    /// <summary>0 plays flat in both ears, 1 places the sound at the object; in between mixes the two.</summary>
    public float spatialBlend;
    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float minDistance = 1f;
    /// <summary>At and beyond this distance a 3D sound is silent.</summary>
    public float maxDistance = 500f;
    public bool mute;
    /// <summary>Keeps playing while the listener is paused (pause-menu sounds).</summary>
    public bool ignoreListenerPause;

    internal double _position;
    internal bool _playing;
    internal bool _paused;
    internal OneShot[] _oneShots = new OneShot[MaxOneShots];
    internal int _oneShotCount;
    // Gains used at the end of the last mix, so moves and volume changes ramp instead of clicking.
    internal float _lastGainLeft, _lastGainRight;
    internal bool _hasLastGain;
    /// <summary>Destroy the object when nothing sounds any more (temporary one-shot objects).</summary>
    internal bool _removeWhenDone;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    /// <summary>True while the clip or any one-shot is sounding (not while paused).</summary>
    public bool isPlaying => !_paused && (_playing || _oneShotCount > 0);

    /// <summary>Playback position of the clip in seconds; setting it seeks.</summary>
    public float time
    {
        get => clip == null ? 0f : (float)(_position / clip.frequency);
        set
        {
            if (clip == null || !float.IsFinite(value)) return;
            _position = Math.Clamp(value * (double)clip.frequency, 0, Math.Max(0, clip.samples - 1));
        }
    }

    /// <summary>Starts the clip from the beginning, or resumes it if paused.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || clip == null) return;
        if (_paused && _playing) { _paused = false; return; }
        _paused = false;
        _position = 0;
        _playing = true;
        _hasLastGain = false;
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        for (int i = 0; i < _oneShotCount; i++) _oneShots[i] = default;
        _oneShotCount = 0;
    }

    /// <summary>Holds the clip and one-shots where they are.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="oneShot"/> over whatever already sounds, at this source's settings scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        _paused = false;
        if (!_playing && _oneShotCount == 0) _hasLastGain = false;
        int slot = _oneShotCount;
        if (slot == MaxOneShots)
        {
            // Replace the one furthest through its clip: it is the least likely to be missed.
            slot = 0;
            for (int i = 1; i < MaxOneShots; i++)
                if (_oneShots[i].Position / _oneShots[i].Clip.samples > _oneShots[slot].Position / _oneShots[slot].Clip.samples) slot = i;
        }
        else _oneShotCount++;
        _oneShots[slot] = new OneShot { Clip = oneShot, Position = 0, Volume = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f };
    }

    /// <summary>Plays a clip once at a point in the world from a temporary object that removes itself when the clip has played out.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        var world = GameWorld.CurrentOrNull;
        if (clip == null || world == null) return null;
        var go = new GameObject(world, "One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.volume = volume;
            s.spatialBlend = 1f;
            s.playOnAwake = false;
        });
        source.Play();
        // The mixer removes the object once the sound has run out as it actually played (real time, pitch,
        // pauses), so slow motion neither cuts it off nor keeps it hanging on.
        source._removeWhenDone = true;
        return source;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<AudioMixer>().Add(this);
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World.FindSystem<AudioMixer>()?.Remove(this);
    }

    protected internal override void OnDestroy() => World.FindSystem<AudioMixer>()?.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _oneShots = new OneShot[MaxOneShots];
        _oneShotCount = 0;
        _playing = false;
        _paused = false;
        _position = 0;
        _hasLastGain = false;
        _removeWhenDone = false;
    }
}

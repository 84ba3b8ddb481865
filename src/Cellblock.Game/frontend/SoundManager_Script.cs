using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;

namespace Cellblock.Game.frontend;

/// <summary>
/// The one persistent player of music and interface sounds, with the two volume settings. Its children carry the
/// sources: 0 music, 1 spare, 2 effects, 3 jingles, 4 button. A second copy in a reloaded scene removes itself.
/// </summary>
public sealed class SoundManager_Script : Behaviour
{
    /// <summary>The running world's SoundManager_Script; kept in the world's services.</summary>
    public static SoundManager_Script? _instance { get => WorldSingleton.Get<SoundManager_Script>(); set => WorldSingleton.Set(value); }

    public Slider? volumeSilder;
    public Slider? musicSilder;
    public AudioClip? mmSound;
    public AudioClip? gpSound;
    public AudioClip? buttonClick;
    public AudioClip? levelFail;
    public AudioClip? levelComplete;
    public AudioClip? alarmSound;

    protected override void Awake()
    {
        if (!WorldSingleton.ClaimPersistent(this)) return;
        // The settings were applied before this woke (a run that starts straight in a level): the music takes its volume now.
        if (World.Services.Get<PrefsStore>() is { } store && MusicSource is { } music) music.volume = GameSettings.MusicVolume(store);
    }

    protected override void OnDestroy()
    {
        WorldSingleton.Release(this);
    }

    AudioSource? Source(int child) =>
        child < transform.childCount ? transform.GetChild(child).gameObject.GetComponent<AudioSource>() : null;

    public AudioSource? MusicSource => Source(0);
    public AudioSource? EffectsSource => Source(2);
    public AudioSource? JingleSource => Source(3);
    public AudioSource? ButtonSource => Source(4);

    public void changeVolume()
    {
        if (volumeSilder == null) return;
        GameSettings.SetSoundVolume(World, volumeSilder.value);
    }

    public void changeMusic_Vol()
    {
        if (musicSilder == null) return;
        GameSettings.SetMusicVolume(World, musicSilder.value);
    }

    public void set_AudioListinerVolume(float temp)
    {
        AudioListener.volume = temp;
        volumeSilder?.SetValueWithoutNotify(temp);
    }

    public void set_AudioListinerMusic(float temp)
    {
        if (MusicSource is { } music) music.volume = temp;
        musicSilder?.SetValueWithoutNotify(temp);
    }

    public void playMusic_Sound(AudioClip? temp)
    {
        if (MusicSource is not { } music) return;
        music.clip = temp;
        music.Play();
    }

    public void playAdditional_Sound(AudioClip? temp, float vol, bool looping)
    {
        if (EffectsSource is not { } fx) return;
        fx.clip = temp;
        fx.Play();
        fx.volume = vol;
        fx.loop = looping;
    }

    public void gp_Sound_Stop() => MusicSource?.Stop();

    public void gp_Sound_Resume() => MusicSource?.Play();

    public void buttonSound_Play() => ButtonSource?.Play();

    public void buttonClickSound()
    {
        if (EffectsSource is not { } fx) return;
        fx.clip = buttonClick;
        fx.Play();
    }

    public void levelFail_Or_CompleteSound(AudioClip? temp)
    {
        if (JingleSource is not { } jingle) return;
        jingle.clip = temp;
        jingle.Play();
        _musicAfterJingle = temp != null;
    }

    // The result dialogs stop the level's music for their jingle; once it has sounded, the menu's music carries the
    // dialog, which otherwise sat in dead silence until the player chose what next.
    bool _musicAfterJingle;

    protected override void Update()
    {
        if (!_musicAfterJingle || JingleSource is { isPlaying: true }) return;
        _musicAfterJingle = false;
        if (MusicSource is { isPlaying: false } && mmSound != null) playMusic_Sound(mmSound);
    }

    public void Stop_levelFail_Or_CompleteSound() => JingleSource?.Stop();
}

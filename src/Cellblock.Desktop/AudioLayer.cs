using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>
/// Plays the engine's mix on the sound device: a 48 kHz float stereo stream fed each frame from the
/// <see cref="AudioMixer"/>'s ring. Without a device the game runs silent and says so once.
/// </summary>
public sealed unsafe class AudioLayer : IDesktopLayer
{
    /// <summary>Frames per stream sub-buffer; raylib double-buffers, so the device holds about 43 ms.</summary>
    public const int SubBufferFrames = 1024;
    /// <summary>Audio held back before playback starts: both device buffers plus one spare to ride out frame jitter.</summary>
    const int PrimeFrames = SubBufferFrames * 3;
    /// <summary>More than this waiting in the ring (after a stall) is dropped, so latency cannot build up.</summary>
    const int MaxBacklogFrames = SubBufferFrames * 6;

    readonly float[] _block = new float[SubBufferFrames * AudioMixer.Channels];
    AudioMixer? _mixer;
    AudioStream _stream;
    bool _deviceOpen, _streamOpen, _primed;

    /// <summary>True when a sound device is playing the mix.</summary>
    public bool IsPlaying => _streamOpen;
    /// <summary>Sub-buffers the device asked for when the mix had less than a full one ready.</summary>
    public int Underruns { get; private set; }
    public long FramesFed { get; private set; }

    public void Init(GameWorld world)
    {
        // Decoding needs no device, so compressed files load even on a silent machine.
        if (world.Services.Get<IAudioDecoder>() == null) world.Services.Set<IAudioDecoder>(new RaylibAudioDecoder());

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            world.Log.Info("No sound device: running silent");
            return;
        }
        _deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            world.Log.Error("Sound device opened but the audio stream could not be created: running silent");
            return;
        }
        _streamOpen = true;
        Raylib.PlayAudioStream(_stream);
        _mixer = world.GetSystem<AudioMixer>();
        _mixer.ClearBuffer();
    }

    public void AfterStep(GameWorld world)
    {
        if (!_streamOpen || _mixer == null) return;
        if (!_primed)
        {
            if (_mixer.BufferedFrames < PrimeFrames) return;
            _primed = true;
        }
        int backlog = _mixer.BufferedFrames;
        while (backlog > MaxBacklogFrames)
        {
            backlog -= _mixer.Read(_block);
        }

        // At most both sub-buffers can be free at once.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            int got = _mixer.Read(_block);
            if (got < SubBufferFrames)
            {
                Array.Clear(_block, got * AudioMixer.Channels, (SubBufferFrames - got) * AudioMixer.Channels);
                Underruns++;
            }
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, SubBufferFrames);
            FramesFed += SubBufferFrames;
        }
    }

    public void Shutdown()
    {
        if (_streamOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}

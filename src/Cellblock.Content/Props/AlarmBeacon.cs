using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.frontend;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Props;

/// <summary>
/// The block's alarm: a rotating red light and a looping siren, set off by a cell door. It sounds for
/// <see cref="seconds"/> and then falls silent; setting it off again starts it over. The cell door has the sound
/// manager loop the alarm; when the alarm is over, that loop is ended too. Without a sound manager the beacon's own
/// siren is heard instead.
/// </summary>
public sealed class AlarmBeacon : Behaviour
{
    public Light? light;
    public MeshRenderer? lamp;
    public AudioSource? siren;
    public Transform? reflector;
    public float seconds = 20f;
    public float flashesPerSecond = 1.6f;
    public float intensity = 3.5f;

    public bool sounding => _until > World.Time.Time;

    float _until = float.NegativeInfinity;
    bool _ringing;
    Material? _lit, _dark;

    /// <summary>Listens to a cell door's volume.</summary>
    public void Watch(PlayerCell_DoorOpenner door) => door.Alarm += _ => Sound();

    public void Sound()
    {
        _until = World.Time.Time + seconds;
        _ringing = true;
        if (SoundManager_Script._instance == null && siren != null && !siren.isPlaying) siren.Play();
    }

    protected override void Start()
    {
        if (lamp?.material != null)
        {
            _dark = lamp.material;
            _lit = _dark.Clone();
            _lit.emission = new Color(1f, 0.1f, 0.05f);
        }
        Apply(0f);
        siren?.Stop();
    }

    protected override void Update()
    {
        if (!sounding)
        {
            if (_ringing) Silence();
            Apply(0f);
            return;
        }
        float phase = World.Time.Time * flashesPerSecond % 1f;
        Apply(phase < 0.55f ? 1f : 0.15f);
        reflector?.Rotate(new System.Numerics.Vector3(0f, 360f * flashesPerSecond * World.Time.DeltaTime, 0f));
    }

    void Silence()
    {
        _ringing = false;
        if (siren is { isPlaying: true }) siren.Stop();
        var manager = SoundManager_Script._instance;
        var effects = manager?.EffectsSource;
        if (effects != null && effects.clip != null && effects.clip == manager!.alarmSound && effects.loop)
        {
            effects.Stop();
            effects.loop = false;
        }
    }

    void Apply(float level)
    {
        if (light != null)
        {
            light.enabled = level > 0f;
            light.intensity = intensity * level;
        }
        if (lamp != null && _lit != null && _dark != null) lamp.material = level > 0.5f ? _lit : _dark;
    }
}

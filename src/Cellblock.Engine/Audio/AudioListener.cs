using Cellblock.Engine.Core;
namespace Cellblock.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sources are attenuated by their distance to it and
/// panned by its right vector. The global volume and pause live on the world's <see cref="AudioMixer"/>.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume of the running world (0 to 1).</summary>
    public static float volume
    {
        get => GameWorld.CurrentOrNull?.FindSystem<AudioMixer>()?.ListenerVolume ?? 1f;
        set { if (GameWorld.CurrentOrNull is { } w) w.GetSystem<AudioMixer>().ListenerVolume = value; }
    }

    /// <summary>Holds every source except those that ignore the pause (pause menus).</summary>
    public static bool pause
    {
        get => GameWorld.CurrentOrNull?.FindSystem<AudioMixer>()?.Paused ?? false;
        set { if (GameWorld.CurrentOrNull is { } w) w.GetSystem<AudioMixer>().Paused = value; }
    }

    protected internal override void OnEnable() => World.GetSystem<AudioMixer>().Add(this);
    protected internal override void OnDisable() => World.FindSystem<AudioMixer>()?.Remove(this);
    protected internal override void OnDestroy() => World.FindSystem<AudioMixer>()?.Remove(this);
}

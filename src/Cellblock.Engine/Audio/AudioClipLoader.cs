using Cellblock.Engine.Core;
namespace Cellblock.Engine.Audio;

/// <summary>Loads a clip from a file: WAV here, other formats through the world's <see cref="IAudioDecoder"/> service.</summary>
public static class AudioClipLoader
{
    /// <summary>Never throws: anything unreadable logs one line and gives a silent clip.</summary>
    public static AudioClip Load(GameWorld world, string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is ".wav" or ".wave") return WavReader.Read(path, world.Log);

        var decoder = world.Services.Get<IAudioDecoder>();
        if (decoder == null || !decoder.Handles(ext))
        {
            world.Log.Error($"Audio file {path}: no decoder for '{ext}' files; using silence");
            return AudioClip.Silent(name);
        }
        AudioClip? clip;
        string? error;
        try { clip = decoder.Decode(path, name, out error); }
        catch (Exception e)
        {
            clip = null;
            error = $"{e.GetType().Name}: {e.Message}";
        }
        if (clip != null) return clip;
        world.Log.Error($"Audio file {path} could not be decoded ({error ?? "unknown error"}); using silence");
        return AudioClip.Silent(name);
    }
}

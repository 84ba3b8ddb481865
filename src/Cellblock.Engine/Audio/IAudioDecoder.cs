namespace Cellblock.Engine.Audio;

/// <summary>Decodes compressed audio files the engine cannot read itself (the desktop adds OGG/MP3/FLAC).</summary>
public interface IAudioDecoder
{
    /// <summary>Whether files with this extension (with the dot, lower case: ".ogg") are handled.</summary>
    bool Handles(string extension);

    /// <summary>The decoded clip, or null with <paramref name="error"/> set when the file could not be read.</summary>
    AudioClip? Decode(string path, string clipName, out string? error);
}

namespace Cellblock.Engine.Rendering;

/// <summary>An RGBA8 picture held in memory (procedural or loaded); the back end uploads it once per <see cref="Version"/>.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4) throw new ArgumentException("Texture needs width * height * 4 bytes.");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA, top row first.</summary>
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    /// <summary>Bilinear filtering; off gives crisp pixel art.</summary>
    public bool Filter { get; set; } = true;
    /// <summary>Words the back end paints over the pixels when it uploads them; headless runs keep the plain pixels.</summary>
    public TextureLabel? Label { get; set; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

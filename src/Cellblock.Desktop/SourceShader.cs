using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>A shader built from source held in code, compiled on first use (a window must be open by then).</summary>
internal abstract class SourceShader(string vertex, string fragment) : IDisposable
{
    Shader _shader;
    bool _loaded;

    /// <summary>False when it did not compile; callers then fall back to raylib's default shader.</summary>
    public bool Valid { get; private set; }

    public Shader Shader => _shader;

    /// <summary>Loads the shader on first use; call with a window open.</summary>
    public bool Ensure()
    {
        if (_loaded) return Valid;
        _loaded = true;
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib.IsShaderValid(_shader);
        return Valid;
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
        Valid = false;
        _loaded = false;
    }
}

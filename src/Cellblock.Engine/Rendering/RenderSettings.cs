using Cellblock.Engine.Core;
namespace Cellblock.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, sky gradient and fog. Each scene sets its own.</summary>
public sealed class RenderSettings
{
    public Color ambientColor = new(0.35f, 0.36f, 0.4f);
    public Color skyTop = new(0.25f, 0.45f, 0.8f);
    public Color skyHorizon = new(0.7f, 0.8f, 0.9f);
    public Color skyBottom = new(0.3f, 0.3f, 0.32f);
    public bool fog;
    public Color fogColor = new(0.7f, 0.75f, 0.8f);
    /// <summary>Distance where fog starts and where it is complete, in metres.</summary>
    public float fogStart = 40f;
    public float fogEnd = 180f;
}

namespace Cellblock.Engine.Rendering;

/// <summary>One quality level: what the desktop back end turns on at that level.</summary>
/// <param name="AntiAliasing">Samples per pixel: 0, 2 or 4 (the window only takes it at start-up).</param>
/// <param name="ShadowMapSize">Sun shadow map edge in pixels when shadows are on.</param>
/// <param name="DrawDistance">Objects further than this from the camera are not drawn, in metres.</param>
/// <param name="RenderScale">The 3D world is drawn at this fraction of the window's size and scaled up; the interface stays sharp.
/// Software GL is fill-bound, so this is the level's main speed lever.</param>
public sealed record QualityLevel(int Index, string Name, bool VSync, int AntiAliasing, bool Shadows, int ShadowMapSize, float DrawDistance, float RenderScale = 1f);

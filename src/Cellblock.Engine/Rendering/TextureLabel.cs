using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>Words painted on a texture (a sign): the back end draws them centred in the interface's bold font when it uploads the picture.</summary>
/// <param name="Text">One line; the font is sized to fill the picture's height by <paramref name="Height"/> and shrunk to fit its width.</param>
/// <param name="Ink">Colour of the letters.</param>
/// <param name="Height">Letter height as a fraction of the picture's height.</param>
public sealed record TextureLabel(string Text, Color Ink, float Height = 0.62f);

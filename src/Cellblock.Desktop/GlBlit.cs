using System.Runtime.InteropServices;

namespace Cellblock.Desktop;

/// <summary>Framebuffer-to-framebuffer copies; Raylib-cs binds raylib's <c>rlBlitFramebuffer</c> without its arguments.</summary>
internal static partial class GlBlit
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBit = 0x4000, DepthBit = 0x100;

    /// <summary>Copies a rectangle between the bound read and draw framebuffers, nearest texel (raylib's choice).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}

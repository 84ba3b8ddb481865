using System.Runtime.InteropServices;

namespace Cellblock.Desktop;

/// <summary>Framebuffer-to-framebuffer copies; Raylib-cs binds raylib's <c>rlBlitFramebuffer</c> without its arguments.</summary>
internal static unsafe partial class GlBlit
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBit = 0x4000, DepthBit = 0x100;
    const int GlNearest = 0x2600, GlLinear = 0x2601;

    /// <summary>Copies a rectangle between the bound read and draw framebuffers, nearest texel (raylib's choice).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> _blit;
    static delegate* unmanaged<int> _getError;
    static bool _looked;

    /// <summary>glBlitFramebuffer with bilinear filtering, through the pointer raylib's loader filled in; false when it is not there.</summary>
    public static bool BlitLinear(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1)
    {
        if (!_looked)
        {
            _looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib))
            {
                if (NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var p)) _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)*(IntPtr*)p;
                if (NativeLibrary.TryGetExport(lib, "glad_glGetError", out var e)) _getError = (delegate* unmanaged<int>)*(IntPtr*)e;
            }
        }
        if (_blit == null) return false;
        _blit(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, ColorBit, GlLinear);
        return _getError == null || _getError() == 0;
    }
}

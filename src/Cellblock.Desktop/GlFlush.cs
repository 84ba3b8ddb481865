/*
 * Resolves the function on the first call and keeps the result, found or not, so that call must
 * come after raylib's loader has run.
 */
using System.Runtime.InteropServices;

namespace Cellblock.Desktop;

/// <summary>glFlush through the pointer raylib's loader filled in.</summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> _flush;
    static bool _looked;

    public static void Flush()
    {
        if (!_looked)
        {
            _looked = true;
            // The export is a variable holding the function's address, hence the extra
            // dereference.
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib) &&
                NativeLibrary.TryGetExport(lib, "glad_glFlush", out var p))
                _flush = (delegate* unmanaged<void>)*(IntPtr*)p;
        }
        if (_flush != null) _flush();
    }
}

using System.Runtime.InteropServices;

/// <summary>A few raw OpenGL entry points through the pointers raylib's loader filled in, for measuring pieces apart.</summary>
static unsafe class GlRaw
{
    static readonly IntPtr Lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
    static readonly delegate* unmanaged<uint, void> ClearFn = (delegate* unmanaged<uint, void>)*(IntPtr*)NativeLibrary.GetExport(Lib, "glad_glClear");

    public const uint Color = 0x4000, Depth = 0x100;

    public static void Clear(uint mask) => ClearFn(mask);
}

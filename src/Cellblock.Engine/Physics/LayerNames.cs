using Cellblock.Engine.Core;
namespace Cellblock.Engine.Physics;

/// <summary>
/// The names of the 32 layers in one world (a world service, <see cref="Of"/>); <see cref="LayerMask"/>'s
/// name look-ups read the world running on the thread, so two worlds can name their layers differently.
/// </summary>
public sealed class LayerNames
{
    /// <summary>The layers every world starts with.</summary>
    static readonly string?[] Builtin = BuildBuiltin();

    readonly string?[] _names = (string?[])Builtin.Clone();

    static string?[] BuildBuiltin()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>The world's layer names, made with the built-in ones on first use.</summary>
    public static LayerNames Of(GameWorld world)
    {
        var names = world.Services.Get<LayerNames>();
        if (names == null) { names = new LayerNames(); world.Services.Set(names); }
        return names;
    }

    /// <summary>Name of a layer, or an empty string when it has none.</summary>
    public string NameOf(int layer) => Lookup(_names, layer);

    /// <summary>Layer number for a name, or -1 when no layer has it.</summary>
    public int LayerOf(string? name) => Lookup(_names, name);

    /// <summary>Names a layer (0 to 31; an empty name clears it); false for a layer out of range.</summary>
    public bool Set(int layer, string? name)
    {
        if (layer is < 0 or >= 32) return false;
        _names[layer] = string.IsNullOrEmpty(name) ? null : name;
        return true;
    }

    /// <summary>Look-ups outside any world see the built-in names.</summary>
    internal static string BuiltinNameOf(int layer) => Lookup(Builtin, layer);
    internal static int BuiltinLayerOf(string? name) => Lookup(Builtin, name);

    static string Lookup(string?[] names, int layer) => layer is < 0 or >= 32 ? "" : names[layer] ?? "";

    static int Lookup(string?[] names, string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }
}

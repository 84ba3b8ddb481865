using Cellblock.Engine.Core;
namespace Cellblock.Engine.Physics;

/// <summary>A set of layers as a bit mask, with the project's layer names.</summary>
public struct LayerMask
{
    static readonly string[] _names = new string[32];
    static readonly object _gate = new();

    static LayerMask()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What queries hit when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Name of a layer, or an empty string when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32) return "";
        lock (_gate) return _names[layer] ?? "";
    }

    /// <summary>Layer number for a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (_gate)
            for (int i = 0; i < 32; i++)
                if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names are logged and skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
            else GameWorld.CurrentOrNull?.Log.Error($"LayerMask.GetMask: no layer is named \"{n}\"");
        }
        return mask;
    }

    /// <summary>Names a layer (project set-up; layers 0 to 31, an empty name clears it).</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= 32)
        {
            GameWorld.CurrentOrNull?.Log.Error($"LayerMask.SetLayerName: layer {layer} is not in 0-31");
            return;
        }
        lock (_gate) _names[layer] = string.IsNullOrEmpty(name) ? null! : name;
    }

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

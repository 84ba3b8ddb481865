using Cellblock.Engine.Core;
namespace Cellblock.Engine.Physics;

/// <summary>A set of layers as a bit mask; names are those of the world running on this thread (<see cref="LayerNames"/>).</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What queries hit when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Name of a layer, or an empty string when it has none.</summary>
    public static string LayerToName(int layer) =>
        GameWorld.CurrentOrNull is { } w ? LayerNames.Of(w).NameOf(layer) : LayerNames.BuiltinNameOf(layer);

    /// <summary>Layer number for a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name) =>
        GameWorld.CurrentOrNull is { } w ? LayerNames.Of(w).LayerOf(name) : LayerNames.BuiltinLayerOf(name);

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

    /// <summary>Names a layer of the running world (set-up; layers 0 to 31, an empty name clears it).</summary>
    public static void SetLayerName(int layer, string? name)
    {
        var world = GameWorld.Current;
        if (!LayerNames.Of(world).Set(layer, name)) world.Log.Error($"LayerMask.SetLayerName: layer {layer} is not in 0-31");
    }

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

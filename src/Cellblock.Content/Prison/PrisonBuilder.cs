using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// Builds the whole prison once, from modular pieces: cell blocks A and B, the corridor with its checkpoints and
/// the wings off it (cafeteria, laundry, infirmary, administration), the yard and gym, the laser fence, the outer
/// wall with the back gate, and the road outside. Every piece belongs to a cull area so the renderer only draws
/// the rooms in sight; the places level files name are in <see cref="PrisonPlaces"/>.
/// </summary>
public static class PrisonBuilder
{
    public static GameObject Build(GameWorld world)
    {
        var root = new GameObject(world, "Prison") { isStatic = true };
        var pieces = new PrisonPieces(world, new PrisonKit(), root.transform);
        CellBlockBuilder.Build(pieces, 0f, "A", pieces.Kit.BlockWall, PrisonAreas.Bit(PrisonAreas.BlockA));
        CellBlockBuilder.Build(pieces, -40f, "B", pieces.Kit.BlockBWall, PrisonAreas.Bit(PrisonAreas.BlockB));
        WingsBuilder.Build(pieces);
        GroundsBuilder.Build(pieces);
        world.GetSystem<RenderRegistry>().Areas = PrisonAreas.Create();
        pieces.LaserConsole?.AddComponent<LaserFenceControl>(c =>
        {
            c.power = pieces.LaserPower;
            c.lamps = pieces.LaserPanel != null ? [pieces.LaserPanel] : [];
        });
        root.AddComponent<PrisonLighting>(l =>
        {
            l.nightLights = pieces.NightLights.ToArray();
            l.nightOnly = pieces.NightOnly.ToArray();
        });
        return root;
    }
}

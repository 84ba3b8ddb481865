using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// One cell block (A and B are the same module side by side): a hall running north, two floors of barred cells
/// on both sides, the upper walkway with its bridge and stairs, the guard station and the showers.
/// Block A stands where the first levels were written, so its hall, cells and north door keep their coordinates.
/// </summary>
internal static class CellBlockBuilder
{
    public const float Length = 28f, HalfWidth = 8f, UpperFloor = 3.2f, Roof = 6.8f;
    /// <summary>The cells' fronts stand this far either side of the hall's centre line.</summary>
    public const float FrontX = 2f;
    /// <summary>Upstairs the cells stand further back, so the walkway in front of them is wide enough to walk.</summary>
    public const float UpperFrontX = 2.6f;
    public const float WalkwayEdge = 0.7f;
    public const int CellsPerRow = 3;
    const int StairSteps = 13;

    /// <summary>Centre of cell <paramref name="cell"/> (1-3 west, 4-6 east on the ground floor; 7-9 west, 10-12 east upstairs).</summary>
    public static Vector3 CellCentre(float ox, int cell)
    {
        int k = (cell - 1) % 6;
        bool west = k < 3;
        float y = cell > 6 ? UpperFloor : 0f;
        return new Vector3(ox + (west ? -5f : 5f), y, 4f + 4f * (k % 3));
    }

    /// <summary>The middle of cell <paramref name="cell"/>'s door gap, on the line of its bars.</summary>
    public static Vector3 CellDoor(float ox, int cell)
    {
        var c = CellCentre(ox, cell);
        float front = cell > 6 ? UpperFrontX : FrontX;
        return new Vector3(ox + (c.X < ox ? -front : front), c.Y, c.Z + 0.225f);
    }

    public static void Build(PrisonPieces p, float ox, string letter, PrisonKit.Surface wall, ulong area)
    {
        var k = p.Kit;
        ulong shell = area | PrisonAreas.OutdoorsBit;
        p.In($"Block {letter}", area, () =>
        {
            p.Span("Floor", new Vector3(ox - HalfWidth, -0.1f, 0f), new Vector3(ox + HalfWidth, 0f, Length), k.Floor);
            // Outer walls and roof are seen from outside too.
            var door = new PrisonPieces.Opening(ox - 2f, ox + 2f, 3f);
            p.Mask = area | PrisonAreas.Bit(PrisonAreas.Corridor);
            p.WallAlongX("South Wall", 0f, ox - HalfWidth - 0.15f, ox + HalfWidth + 0.15f, 0f, Roof, wall, openings: door);
            p.Mask = shell;
            p.WallAlongX("North Wall", Length, ox - HalfWidth - 0.15f, ox + HalfWidth + 0.15f, 0f, Roof, wall, openings: door);
            p.WallAlongZ("West Wall", ox - HalfWidth, 0.15f, Length - 0.15f, 0f, Roof, wall);
            p.WallAlongZ("East Wall", ox + HalfWidth, 0.15f, Length - 0.15f, 0f, Roof, wall);
            p.Span("Roof", new Vector3(ox - HalfWidth - 0.15f, Roof, -0.15f), new Vector3(ox + HalfWidth + 0.15f, Roof + 0.2f, Length + 0.15f), k.Ceiling);
            p.Mask = area;

            Cells(p, ox, 0f, letter);
            Cells(p, ox, UpperFloor, letter);
            Upstairs(p, ox);
            GuardStation(p, ox);
            Showers(p, ox);

            for (int i = 0; i < 4; i++)
                p.Lamp($"Hall Lamp {i}", new Vector3(ox, Roof - 0.25f, 4f + 7f * i), 11f, 1.0f, new Color(0.86f, 0.93f, 1f), length: 2.4f);
            p.Sign($"BLOCK {letter}", new Vector3(ox, 3.6f, 0.2f), 0f, height: 0.6f, field: new Color(0.12f, 0.2f, 0.4f));
            p.Sign($"BLOCK {letter}", new Vector3(ox, 3.6f, Length + 0.2f), 0f, height: 0.7f, field: new Color(0.12f, 0.2f, 0.4f), mask: shell);
            p.Sign($"BLOCK {letter}", new Vector3(ox, 3.6f, -0.2f), 180f, height: 0.6f, field: new Color(0.12f, 0.2f, 0.4f), mask: area | PrisonAreas.Bit(PrisonAreas.Corridor));
        });
    }

    static void Cells(PrisonPieces p, float ox, float y, string letter)
    {
        var k = p.Kit;
        float h = y == 0f ? 3.0f : 3.2f;
        for (int side = -1; side <= 1; side += 2)
        {
            float back = ox + side * HalfWidth, front = ox + side * (y > 0f ? UpperFrontX : FrontX);
            float x0 = MathF.Min(back, front), x1 = MathF.Max(back, front);
            // Partitions between cells.
            for (int i = 0; i <= CellsPerRow; i++)
                p.Span($"Partition {side} {y} {i}", new Vector3(x0, y, 2f + 4f * i - 0.1f), new Vector3(x1, y + h, 2f + 4f * i + 0.1f), k.Concrete);
            for (int c = 0; c < CellsPerRow; c++)
            {
                float zc = 4f + 4f * c;
                // Bars on the cell's front, with a gap wide enough to walk through for its door.
                for (int i = 0; i < 9; i++)
                {
                    if (i is 4 or 5 or 6) continue;
                    float z = zc - 1.8f + i * 0.45f;
                    p.Box($"Bar {side} {y} {c} {i}", new Vector3(front, y + 1.45f, z), new Vector3(0.07f, 2.9f, 0.07f), k.Bars);
                }
                p.Box($"Bar Top {side} {y} {c}", new Vector3(front, y + 2.95f, zc), new Vector3(0.12f, 0.1f, 4f), k.Bars, collide: false);
                int cell = (y > 0f ? 6 : 0) + (side < 0 ? 1 : 4) + c;
                ClosedDoor(p, CellBarsName(letter, cell), new Vector3(front, y, zc + 0.45f));
                Furnish(p, new Vector3(ox + side * 5f, y, zc), side);
            }
        }
    }

    /// <summary>The name of the closed bars in a cell's door gap; a level that puts an opening cell door there hides them while it runs.</summary>
    public static string CellBarsName(string block, int cell) => $"Block {block} Cell {cell} Bars";

    // Closed bars in the door gap, movable (not merged or baked) so a level's own cell door can take their place.
    static void ClosedDoor(PrisonPieces p, string name, Vector3 at)
    {
        var door = new GameObject(p.World, name, p.Parent);
        door.transform.position = at;
        for (int i = 0; i < 4; i++)
        {
            var bar = new GameObject(p.World, $"Bar {i}", door.transform);
            bar.transform.localPosition = new Vector3(0f, 1.45f, -0.675f + i * 0.45f);
            bar.transform.localScale = new Vector3(0.06f, 2.9f, 0.06f);
            bar.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = p.Kit.Bars.Material; });
        }
        var rail = new GameObject(p.World, "Rail", door.transform);
        rail.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        rail.transform.localScale = new Vector3(0.08f, 0.08f, 1.75f);
        rail.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = p.Kit.Bars.Material; });
        door.AddComponent<Cellblock.Engine.Physics.BoxCollider>(b => { b.size = new Vector3(0.1f, 2.9f, 1.75f); b.center = new Vector3(0f, 1.45f, 0f); });
    }

    static void Furnish(PrisonPieces p, Vector3 c, int side)
    {
        var k = p.Kit;
        float back = c.X + side * 2.6f;
        // A bunk bed against the partition, a toilet and a basin on the back wall, a shelf.
        p.Box("Bunk Frame", new Vector3(c.X + side * 0.6f, c.Y + 0.45f, c.Z + 1.4f), new Vector3(2.2f, 0.12f, 0.9f), k.Bunk);
        p.Box("Bunk Top", new Vector3(c.X + side * 0.6f, c.Y + 1.55f, c.Z + 1.4f), new Vector3(2.2f, 0.1f, 0.9f), k.Bunk, collide: false);
        p.Box("Mattress", new Vector3(c.X + side * 0.6f, c.Y + 0.57f, c.Z + 1.4f), new Vector3(2.0f, 0.12f, 0.8f), k.Mattress, collide: false);
        p.Box("Blanket", new Vector3(c.X + side * 0.9f, c.Y + 1.66f, c.Z + 1.4f), new Vector3(1.4f, 0.1f, 0.82f), k.Blanket, collide: false);
        p.Box("Post", new Vector3(c.X - side * 0.45f, c.Y + 0.85f, c.Z + 1.8f), new Vector3(0.06f, 1.7f, 0.06f), k.Bunk, collide: false);
        p.Box("Toilet", new Vector3(back, c.Y + 0.22f, c.Z - 1.2f), new Vector3(0.5f, 0.44f, 0.42f), k.Porcelain);
        p.Box("Basin", new Vector3(back + side * 0.05f, c.Y + 0.9f, c.Z - 0.4f), new Vector3(0.4f, 0.12f, 0.45f), k.Porcelain, collide: false);
        p.Box("Shelf", new Vector3(back + side * 0.1f, c.Y + 1.7f, c.Z + 0.2f), new Vector3(0.3f, 0.04f, 1.2f), k.Bunk, collide: false);
    }

    static void Upstairs(PrisonPieces p, float ox)
    {
        var k = p.Kit;
        float y0 = UpperFloor - 0.2f;
        // Each side's slab: the upper cells' floor and the walkway in front of them.
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = ox + side * WalkwayEdge, x1 = ox + side * HalfWidth;
            p.Span($"Upper Slab {side}", new Vector3(MathF.Min(x0, x1), y0, 0.15f), new Vector3(MathF.Max(x0, x1), UpperFloor, 14f), k.Slab);
            float edge = ox + side * (WalkwayEdge + 0.03f);
            p.Span($"Walkway Rail {side}", new Vector3(edge - 0.03f, UpperFloor + 0.95f, 0.15f), new Vector3(edge + 0.03f, UpperFloor + 1.05f, 14f), k.Rail);
            p.Span($"Walkway Kick {side}", new Vector3(edge - 0.03f, UpperFloor, 0.15f), new Vector3(edge + 0.03f, UpperFloor + 0.15f, 14f), k.Rail);
            for (int i = 0; i <= 9; i++)
                p.Box($"Rail Post {side} {i}", new Vector3(edge, UpperFloor + 0.5f, 0.3f + i * 1.5f), new Vector3(0.05f, 1f, 0.05f), k.Rail, collide: false);
            p.Blocker($"Walkway Guard {side}", new Vector3(edge - 0.03f, UpperFloor, 0.15f), new Vector3(edge + 0.03f, UpperFloor + 1.05f, 14f));
        }
        // The bridge across the hall joins both walkways and the stairs.
        p.Span("Bridge", new Vector3(ox - HalfWidth, y0, 14f), new Vector3(ox + HalfWidth, UpperFloor, 16f), k.Slab);
        p.Span("Bridge Rail South", new Vector3(ox - WalkwayEdge, UpperFloor + 0.95f, 13.97f), new Vector3(ox + WalkwayEdge, UpperFloor + 1.05f, 14.03f), k.Rail);
        p.Blocker("Bridge Guard South", new Vector3(ox - WalkwayEdge, UpperFloor, 13.97f), new Vector3(ox + WalkwayEdge, UpperFloor + 1.05f, 14.03f));
        p.Span("Bridge Rail North", new Vector3(ox - 5.5f, UpperFloor + 0.95f, 15.97f), new Vector3(ox + HalfWidth, UpperFloor + 1.05f, 16.03f), k.Rail);
        p.Blocker("Bridge Guard North", new Vector3(ox - 5.5f, UpperFloor, 15.97f), new Vector3(ox + HalfWidth, UpperFloor + 1.05f, 16.03f));
        // Stairs up the west side, climbing south to the bridge.
        p.Stairs("Stairs", new Vector3(ox - 6.5f, 0f, 16f + StairSteps * PrisonPieces.StairRun), -Vector3.UnitZ, 1.8f, UpperFloor, StairSteps, k.Steel);
        p.Span("Stair Rail", new Vector3(ox - 5.6f, 1.0f, 16f), new Vector3(ox - 5.54f, 1.1f + UpperFloor, 16f + StairSteps * PrisonPieces.StairRun), k.Rail, collide: false);
    }

    static void GuardStation(PrisonPieces p, float ox)
    {
        var k = p.Kit;
        // A glazed booth at the hall's north-west corner.
        float x0 = ox - HalfWidth + 0.15f, x1 = ox - 3f, z0 = 21.8f, z1 = Length - 0.15f;
        p.WallAlongX("Station South", z0, x0, x1, 0f, 1.0f, k.Steel, 0.2f, new PrisonPieces.Opening(ox - 5.8f, ox - 4.3f, 1.0f));
        p.WallAlongZ("Station East", x1, z0, z1, 0f, 1.0f, k.Steel, 0.2f);
        p.Span("Station Glass South", new Vector3(x0, 1.0f, z0 - 0.03f), new Vector3(ox - 5.8f, 2.4f, z0 + 0.03f), k.Glass, collide: false);
        p.Span("Station Glass South East", new Vector3(ox - 4.3f, 1.0f, z0 - 0.03f), new Vector3(x1, 2.4f, z0 + 0.03f), k.Glass, collide: false);
        p.Span("Station Glass East", new Vector3(x1 - 0.03f, 1.0f, z0), new Vector3(x1 + 0.03f, 2.4f, z1), k.Glass, collide: false);
        p.Span("Station Door Post", new Vector3(ox - 4.35f, 0f, z0 - 0.1f), new Vector3(ox - 4.25f, 2.4f, z0 + 0.1f), k.Steel);
        p.Span("Station Door Post West", new Vector3(ox - 5.85f, 0f, z0 - 0.1f), new Vector3(ox - 5.75f, 2.4f, z0 + 0.1f), k.Steel);
        p.Span("Station Roof", new Vector3(x0, 2.4f, z0), new Vector3(x1 + 0.1f, 2.55f, z1), k.Steel);
        p.Span("Station Desk", new Vector3(ox - 7.6f, 0f, 22.6f), new Vector3(ox - 6.9f, 0.8f, 26.8f), k.Desk);
        for (int i = 0; i < 3; i++)
            p.Box($"Monitor {i}", new Vector3(ox - 7.5f, 1.05f, 23f + i * 1.2f), new Vector3(0.08f, 0.4f, 0.55f), i == 1 ? k.ScreenGreen : k.Screen, collide: false);
        p.Box("Station Chair", new Vector3(ox - 6.3f, 0.3f, 24.2f), new Vector3(0.5f, 0.6f, 0.5f), k.Leather, collide: false);
        p.Sign("GUARD STATION", new Vector3(x1 + 0.12f, 2.1f, 24f), 90f, height: 0.3f, field: new Color(0.15f, 0.15f, 0.18f), ink: new Color(1f, 0.85f, 0.3f));
        p.Lamp("Station Lamp", new Vector3(ox - 5.5f, 2.3f, 24f), 5f, 0.6f, new Color(1f, 0.92f, 0.75f), k.WarmLamp, length: 0.8f);
    }

    static void Showers(PrisonPieces p, float ox)
    {
        var k = p.Kit;
        float x0 = ox + 3f, x1 = ox + HalfWidth - 0.15f, z0 = 17f, z1 = Length - 0.15f;
        p.Span("Shower Floor", new Vector3(x0, 0f, z0), new Vector3(x1, 0.02f, z1), k.ShowerTiles, collide: false);
        p.WallAlongZ("Shower Wall West", x0, z0, z1, 0f, 3.0f, k.ShowerTiles, 0.2f, new PrisonPieces.Opening(20.5f, 22f, 2.3f));
        p.WallAlongX("Shower Wall South", z0, x0 - 0.1f, x1, 0f, 3.0f, k.ShowerTiles, 0.2f);
        p.Span("Shower Tiles Back", new Vector3(x1 - 0.05f, 0f, z0), new Vector3(x1, 3.0f, z1), k.ShowerTiles, collide: false);
        p.Span("Shower Ceiling", new Vector3(x0 - 0.1f, 3.0f, z0 - 0.1f), new Vector3(x1, 3.15f, z1), k.Slab);
        for (int i = 0; i < 5; i++)
        {
            float z = 18.3f + i * 2f;
            p.Box($"Shower Head {i}", new Vector3(x1 - 0.2f, 2.1f, z), new Vector3(0.3f, 0.08f, 0.14f), k.Steel, collide: false);
            p.Box($"Shower Pipe {i}", new Vector3(x1 - 0.08f, 1.6f, z), new Vector3(0.05f, 1.1f, 0.05f), k.Steel, collide: false);
            if (i < 4) p.Span($"Shower Divider {i}", new Vector3(x1 - 1.2f, 0f, z + 0.95f), new Vector3(x1 - 0.05f, 1.9f, z + 1.05f), k.ShowerTiles);
        }
        p.Sign("SHOWERS", new Vector3(x0 - 0.12f, 2.6f, 21.25f), -90f, height: 0.32f, field: new Color(0.1f, 0.3f, 0.45f));
        p.Lamp("Shower Lamp", new Vector3(ox + 5.5f, 2.85f, 22f), 7f, 0.8f, new Color(0.85f, 0.95f, 1f));
    }
}

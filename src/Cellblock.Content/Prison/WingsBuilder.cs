/*
 * Lays out the corridor and the wings along its south side as a fixed plan in world coordinates,
 * from an entry point that runs one builder per wing. Each builder opens a named group on the
 * shared PrisonPieces and places spans, boxes, walls, lamps and signs in it. The state they share
 * is p.Mask: the area bits set there go with the pieces placed next, so it is widened for a wall
 * that borders two areas and narrowed again for the fittings. The wings have no full north wall of
 * their own, as the corridor's south wall closes them. The administration wing also hands back the
 * laser fence's console and panel through p.
 */
using System.Numerics;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using static Cellblock.Content.Prison.PrisonAreas;

namespace Cellblock.Content.Prison;

/// <summary>
/// The corridor along the blocks' south side with its checkpoints and automatic doors, and the wings off it:
/// cafeteria with kitchen, laundry, infirmary, and the administration wing (warden, guards, computer room, visiting room).
/// </summary>
internal static class WingsBuilder
{
    /// <summary>
    /// The wings take CorridorSouth as their north edge, but the corridor's north edge is a plain 0
    /// and most furniture stands at literal coordinates. Changing a value here moves walls and
    /// floors and leaves those behind.
    /// </summary>
    public const float CorridorWest = -48f, CorridorEast = 50f, CorridorSouth = -5f, CorridorHeight = 3.6f;
    /// <summary>
    /// Each barrier needs clear room from x - 2.6 (booth) to x + 1.5 (arch). At -28 that is -30.6
    /// to -26.5, short of the cafeteria door at -21; at 32 it is 29.4 to 33.5, short of the
    /// administration door at 36.7.
    /// </summary>
    public const float CheckpointWestX = -28f, CheckpointEastX = 32f;

    /// <summary>
    /// p.LaserConsole and p.LaserPanel are set by the last step, so code that needs them has to run
    /// after this returns.
    /// </summary>
    public static void Build(PrisonPieces p)
    {
        BuildCorridor(p);
        BuildCafeteria(p);
        BuildLaundry(p);
        BuildInfirmary(p);
        BuildAdmin(p);
    }

    /// <summary>
    /// Turns a centre and a width into the two edges an Opening takes, in world coordinates along
    /// the wall and not as offsets from its start. Door(-19, 4) runs from -21 to -17 with its head
    /// at 2.8, which leaves 0.8 of wall above it in the 3.6 high corridor.
    /// </summary>
    static PrisonPieces.Opening Door(float centre, float width = 3f, float top = 2.8f) => new(centre - width / 2f, centre + width / 2f, top);

    /// <summary>
    /// Places the floor under the corridor's bit alone, then the outer walls and roof with the
    /// outdoors bit added, then the south wall stretch by stretch, and returns to the corridor's
    /// bit for checkpoints, lamps and signs.
    /// </summary>
    static void BuildCorridor(PrisonPieces p)
    {
        var k = p.Kit;
        ulong me = Bit(Corridor);
        p.In("Corridor", me, () =>
        {
            // Span takes two opposite corners, while Box takes a centre and a size. The slab
            // reaches from -0.1 to 0, so its upper face is the walking level y = 0 that heights
            // here are measured from.
            p.Span("Floor", new Vector3(CorridorWest, -0.1f, CorridorSouth), new Vector3(CorridorEast, 0f, 0f), k.Vinyl);
            // North side: the blocks' south walls where they stand, the corridor's own wall between.
            p.Mask = me | OutdoorsBit;
            // The north wall leaves out x -48 to -32 and -8 to 8, the two stretches where the
            // blocks' own walls stand. If a block moves, these ends must move with it or a hole
            // opens.
            p.WallAlongX("North Wall Middle", 0f, -32f, -8f, 0f, CorridorHeight, k.BlockWall);
            // The extra 0.15 carries the wall past x = 50, the line on which the east end stands,
            // so that the corner closes.
            p.WallAlongX("North Wall East", 0f, 8f, CorridorEast + 0.15f, 0f, CorridorHeight, k.BlockWall);
            // Both end walls are placed while the mask still holds the outdoors bit, since they
            // too have the corridor on one side and the open on the other.
            p.WallAlongZ("West End", CorridorWest, CorridorSouth, 0f, 0f, CorridorHeight, k.BlockWall);
            p.WallAlongZ("East End", CorridorEast, CorridorSouth, 0f, 0f, CorridorHeight, k.BlockWall);
            // Starts at the walls' top, 3.6, is 0.2 thick, and reaches 0.15 beyond the wall lines
            // on all four sides.
            p.Span("Roof", new Vector3(CorridorWest - 0.15f, CorridorHeight, CorridorSouth - 0.15f), new Vector3(CorridorEast + 0.15f, CorridorHeight + 0.2f, 0.15f), k.Ceiling);
            // South side: each stretch belongs to the corridor and to what lies behind it.
            void South(float x0, float x1, ulong behind, params PrisonPieces.Opening[] doors)
            {
                // A wing relies on this stretch as its north wall, so the wing's bit must be there
                // beside the corridor's; with the corridor's alone the wall would not be marked as
                // belonging to the room.
                p.Mask = me | behind;
                // The stretch's start goes into its name to tell the stretches apart. With no
                // doors passed, the wall is solid.
                p.WallAlongX($"South Wall {x0}", CorridorSouth, x0, x1, 0f, CorridorHeight, k.BlockWall, openings: doors);
            }
            // The stretches join end to end from -48.15 to 50.15, and their limits repeat the
            // wings' x0 and x1. Widen a wing and its stretch has to change too. The 2 wide pieces
            // between wings have only the open behind them.
            South(CorridorWest - 0.15f, -30f, OutdoorsBit);
            South(-30f, -8f, Bit(Cafeteria), Door(-19f, 4f));
            South(-8f, -6f, OutdoorsBit);
            // The laundry's door is off centre: the room spans -6 to 8 with its middle at 1, while
            // the opening runs from 3 to 5.
            South(-6f, 8f, Bit(Laundry), Door(4f, 2f));
            South(8f, 10f, OutdoorsBit);
            South(10f, 24f, Bit(Infirmary), Door(17f, 2f));
            South(24f, 26f, OutdoorsBit);
            // No door here nor in the warden's stretch below: both offices are entered from the
            // administration hall, through the opening at x 36.7 to 39.3.
            South(26f, 36f, Bit(GuardsOffice));
            South(36f, 40f, Bit(Admin), Door(38f, 2.6f));
            South(40f, CorridorEast + 0.15f, Bit(WardenOffice));
            // Drops the last stretch's extra bit; without this the checkpoints and lamps would be
            // marked for the warden's office as well.
            p.Mask = me;

            Checkpoint(p, "Checkpoint West", CheckpointWestX);
            Checkpoint(p, "Checkpoint East", CheckpointEastX);
            // Ten lamps, at -44, -34 and so on to 46. The steps are whole numbers, which a float
            // holds exactly, so the last lamp is not lost to rounding.
            for (float x = -44f; x <= 46f; x += 10f)
                p.Lamp($"Corridor Lamp {x}", new Vector3(x, CorridorHeight - 0.1f, -2.5f), 9f, 0.85f, new Color(0.88f, 0.94f, 1f));
            // A yellow walking line down the middle and signs at the turns.
            p.Span("Floor Line", new Vector3(CorridorWest, 0f, -2.58f), new Vector3(CorridorEast, 0.01f, -2.42f), k.Rail, collide: false);
            p.Sign("CAFETERIA", new Vector3(-19f, 3.1f, CorridorSouth + 0.2f), 180f, height: 0.4f, field: new Color(0.55f, 0.22f, 0.12f));
            p.Sign("LAUNDRY", new Vector3(4f, 3.1f, CorridorSouth + 0.2f), 180f, height: 0.4f, field: new Color(0.25f, 0.35f, 0.25f));
            p.Sign("INFIRMARY", new Vector3(17f, 3.1f, CorridorSouth + 0.2f), 180f, height: 0.4f, field: new Color(0.8f, 0.1f, 0.1f));
            p.Sign("ADMINISTRATION", new Vector3(38f, 3.2f, CorridorSouth + 0.2f), 180f, height: 0.35f, field: new Color(0.15f, 0.2f, 0.35f));
            p.Sign("BLOCK A", new Vector3(0f, 3.2f, -0.2f), 180f, height: 0.4f, field: new Color(0.12f, 0.2f, 0.4f));
        });
    }

    /// <summary>A barrier across the corridor: a wall with a pair of automatic doors, a booth and a detector arch.</summary>
    static void Checkpoint(PrisonPieces p, string name, float x)
    {
        var k = p.Kit;
        // The middle of the corridor's width, -5 to 0. It is a literal, so it does not follow a
        // change of CorridorSouth.
        float zc = -2.5f;
        // The opening is 3.3 wide, z -4.15 to -0.85, leaving 0.85 of steel wall on either side.
        // Its head follows the door prefab's height with 0.15 to spare, so a taller door still
        // fits.
        p.WallAlongZ(name, x, CorridorSouth, 0f, 0f, CorridorHeight, k.Steel, 0.25f, new PrisonPieces.Opening(zc - 1.65f, zc + 1.65f, DoorPrefabs.Height + 0.15f));
        // The leaves get a parent of their own under the current group, which keeps each
        // checkpoint's pair together although both leaves have the same name.
        var doors = new GameObject(p.World, name + " Doors", p.Parent);
        // Two leaves that part to either side; they are built by the door prefab and are not static.
        DoorPrefabs.Sliding(p.World, doors.transform, "Openable Door", new Vector3(x, 0f, zc - 0.8f), 90f);
        // Mirrors the leaf above: 0.8 to the other side of the middle and the opposite yaw, so the
        // pair stands at z -3.3 and -1.7 and parts in opposite directions.
        DoorPrefabs.Sliding(p.World, doors.transform, "Openable Door", new Vector3(x, 0f, zc + 0.8f), -90f);
        // Booth on the west side of the barrier with a window onto the way through.
        p.Span(name + " Booth", new Vector3(x - 2.6f, 0f, CorridorSouth + 0.15f), new Vector3(x - 0.4f, 1.1f, CorridorSouth + 1.1f), k.Steel);
        // The pane stands on the front 0.05 of the 1.1 high booth, and the solid booth below is
        // what stops a body.
        p.Span(name + " Booth Glass", new Vector3(x - 2.6f, 1.1f, CorridorSouth + 1.05f), new Vector3(x - 0.4f, 2.2f, CorridorSouth + 1.1f), k.Glass, collide: false);
        p.Box(name + " Screen", new Vector3(x - 1.5f, 1.25f, CorridorSouth + 0.6f), new Vector3(0.5f, 0.3f, 0.05f), k.Screen, collide: false);
        // The arch stands 1.2 east of the barrier. Its two posts are solid and leave 1.8 between
        // them, z -3.4 to -1.6; the top piece has no collider.
        p.Span(name + " Arch L", new Vector3(x + 1.2f, 0f, zc - 1.1f), new Vector3(x + 1.5f, 2.3f, zc - 0.9f), k.Post);
        p.Span(name + " Arch R", new Vector3(x + 1.2f, 0f, zc + 0.9f), new Vector3(x + 1.5f, 2.3f, zc + 1.1f), k.Post);
        p.Span(name + " Arch Top", new Vector3(x + 1.2f, 2.3f, zc - 1.1f), new Vector3(x + 1.5f, 2.5f, zc + 1.1f), k.Post, collide: false);
        // At 0.012 the stripe ends just above the 0.01 high walking line that crosses it. Equal
        // heights would put two faces in one plane and make them flicker.
        p.Span(name + " Stripe", new Vector3(x - 0.6f, 0f, CorridorSouth + 0.15f), new Vector3(x + 0.6f, 0.012f, -0.15f), k.Stripe, collide: false);
        // The barrier is 0.25 thick, so its face lies 0.125 from x; at 0.14 the sign sits just
        // clear of it. The second sign does the same on the east face.
        p.Sign("CHECKPOINT", new Vector3(x - 0.14f, 3.1f, zc), -90f, height: 0.35f, field: new Color(0.85f, 0.7f, 0.1f), ink: new Color(0.08f, 0.08f, 0.08f));
        p.Sign("CHECKPOINT", new Vector3(x + 0.14f, 3.1f, zc), 90f, height: 0.35f, field: new Color(0.85f, 0.7f, 0.1f), ink: new Color(0.08f, 0.08f, 0.08f));
    }

    /// <summary>
    /// The west, east and south walls and the roof of a wing room off the corridor's south side; seen from outdoors
    /// too, so they carry the outdoors bit. The corridor wall closes the north side.
    /// </summary>
    static void Shell(PrisonPieces p, ulong me, float x0, float x1, float z0, float z1, float h, PrisonKit.Surface sides, PrisonKit.Surface south)
    {
        // Widens the mask for the shell only; the last line narrows it to the room's own bit, and
        // the callers count on that for the fittings they place afterwards.
        p.Mask = me | OutdoorsBit;
        p.WallAlongZ("West", x0, z0, z1, 0f, h, sides);
        p.WallAlongZ("East", x1, z0, z1, 0f, h, sides);
        // Runs 0.15 past both side walls to close the two southern corners.
        p.WallAlongX("South", z0, x0 - 0.15f, x1 + 0.15f, 0f, h, south);
        // Overhangs on three sides but ends at z1, where the corridor's wall and roof take over.
        p.Span("Roof", new Vector3(x0 - 0.15f, h, z0 - 0.15f), new Vector3(x1 + 0.15f, h + 0.2f, z1), p.Kit.Ceiling);
        p.Mask = me;
    }

    static void BuildCafeteria(PrisonPieces p)
    {
        var k = p.Kit;
        ulong me = Bit(Cafeteria);
        p.In("Cafeteria", me, () =>
        {
            // The kitchen is the southern 8 of the depth, z -31 to -23, and the hall the other 18.
            // The room is 0.6 higher than the corridor, which is why the shared wall does not
            // reach its ceiling.
            const float x0 = -30f, x1 = -8f, z0 = -31f, zKitchen = -23f, z1 = CorridorSouth, h = 4.2f;
            p.Span("Floor", new Vector3(x0, -0.1f, zKitchen), new Vector3(x1, 0f, z1), k.CafeFloor);
            p.Span("Kitchen Floor", new Vector3(x0, -0.1f, z0), new Vector3(x1, 0f, zKitchen), k.Vinyl);
            // The side walls run the whole depth in one surface, kitchen included; only the south
            // wall is tiled.
            Shell(p, me, x0, x1, z0, z1, h, k.CafeWall, k.KitchenTiles);
            // The corridor wall is its north side; the upper part of it belongs here as well.
            p.Span("North Upper", new Vector3(x0, CorridorHeight, z1 - 0.15f), new Vector3(x1, h, z1 + 0.15f), k.CafeWall);
            // Serving line: the kitchen wall opens over a steel counter; a staff door at its west end.
            p.WallAlongX("Kitchen Wall", zKitchen, x0 + 0.15f, x1 - 0.15f, 0f, h, k.KitchenTiles, 0.25f,
                new PrisonPieces.Opening(-25f, -13f, 2.2f), new PrisonPieces.Opening(-28.4f, -27.2f, 2.3f));
            // An Opening has a head but no sill, so the 12 wide gap reaches the floor. This solid
            // counter closes its lowest 1.0 and leaves a hatch from 1.0 to 2.2; the two must keep
            // the same x limits, or people can walk round the end.
            p.Span("Serving Counter", new Vector3(-25f, 0f, zKitchen - 0.5f), new Vector3(-13f, 1.0f, zKitchen + 0.5f), k.Counter);
            p.Span("Tray Rail", new Vector3(-25f, 0.85f, zKitchen + 0.5f), new Vector3(-13f, 0.9f, zKitchen + 0.85f), k.Steel, collide: false);
            // Trays at x -23.5, -21.2, -18.9, -16.6 and -14.3, each 1.6 wide, stay within the
            // counter's -25 to -13. A centre at 1.06 and a height of 0.12 rest them on its top at
            // 1.0.
            for (int i = 0; i < 5; i++)
                p.Box($"Food Tray {i}", new Vector3(-23.5f + i * 2.3f, 1.06f, zKitchen), new Vector3(1.6f, 0.12f, 0.6f), i % 2 == 0 ? k.Laundry : k.Mattress, collide: false);
            p.Sign("SERVING LINE", new Vector3(-19f, 2.8f, zKitchen + 0.15f), 0f, height: 0.35f, field: new Color(0.55f, 0.22f, 0.12f));
            // Kitchen: ranges, a long prep table, a fridge.
            p.Span("Range", new Vector3(-24f, 0f, z0 + 0.2f), new Vector3(-14f, 0.95f, z0 + 1.1f), k.Steel);
            p.Span("Hood", new Vector3(-24f, 2.4f, z0 + 0.2f), new Vector3(-14f, 3.0f, z0 + 1.3f), k.Counter, collide: false);
            // Leaves 2.3 to the range behind it and 2.9 to the serving counter, so the kitchen can
            // be walked on both sides.
            p.Span("Prep Table", new Vector3(-24f, 0f, -27.6f), new Vector3(-14f, 0.9f, -26.4f), k.Counter);
            p.Span("Fridge", new Vector3(-11.5f, 0f, z0 + 0.2f), new Vector3(-8.3f, 2.3f, z0 + 1.2f), k.Counter);
            // Tables in rows, benches both sides.
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    // Columns at x -25, -18.5 and -12, rows at z -19, -14.6 and -10.2. A table
                    // with its benches is 3.6 by 2, which leaves aisles of 2.9 and 2.4.
                    float cx = -25f + col * 6.5f, cz = -19f + row * 4.4f;
                    p.Span($"Table {row} {col}", new Vector3(cx - 1.8f, 0.7f, cz - 0.45f), new Vector3(cx + 1.8f, 0.78f, cz + 0.45f), k.Table, collide: false);
                    // The one solid piece of each set: the top and benches have no colliders, so a
                    // body is stopped only by this 0.4 square block.
                    p.Span($"Table Leg {row} {col}", new Vector3(cx - 0.2f, 0f, cz - 0.2f), new Vector3(cx + 0.2f, 0.7f, cz + 0.2f), k.Steel);
                    p.Span($"Bench {row} {col} a", new Vector3(cx - 1.8f, 0.4f, cz - 1.0f), new Vector3(cx + 1.8f, 0.46f, cz - 0.7f), k.Table, collide: false);
                    p.Span($"Bench {row} {col} b", new Vector3(cx - 1.8f, 0.4f, cz + 0.7f), new Vector3(cx + 1.8f, 0.46f, cz + 1.0f), k.Table, collide: false);
                }
            // Uses the x of the table columns, at z -14, halfway between the kitchen wall and the
            // corridor. Change the column step and this one should follow.
            for (int i = 0; i < 3; i++)
                p.Lamp($"Hall Lamp {i}", new Vector3(-25f + i * 6.5f, h - 0.1f, -14f), 11f, 1.0f, new Color(1f, 0.9f, 0.72f), k.WarmLamp, length: 2f);
            p.Lamp("Kitchen Lamp", new Vector3(-19f, h - 0.1f, -27f), 9f, 0.9f, new Color(1f, 0.97f, 0.9f));
            p.Sign("CAFETERIA", new Vector3(-19f, 3.1f, z1 - 0.2f), 0f, height: 0.5f, field: new Color(0.55f, 0.22f, 0.12f));
        });
    }

    static void BuildLaundry(PrisonPieces p)
    {
        var k = p.Kit;
        ulong me = Bit(Laundry);
        p.In("Laundry", me, () =>
        {
            const float x0 = -6f, x1 = 8f, z0 = -19f, z1 = CorridorSouth, h = CorridorHeight;
            p.Span("Floor", new Vector3(x0, -0.1f, z0), new Vector3(x1, 0f, z1), k.Slab);
            Shell(p, me, x0, x1, z0, z1, h, k.LaundryWall, k.LaundryWall);
            // Washers along the west wall, dryers stacked on the east, folding tables and carts between.
            for (int i = 0; i < 5; i++)
            {
                // Machines at z -17.5, -15.3, -13.1, -10.9 and -8.7, each 1 wide with 1.2 between.
                // The row ends at -8.2, which keeps the corridor end of the room open.
                float z = -17.5f + i * 2.2f;
                p.Span($"Washer {i}", new Vector3(x0 + 0.2f, 0f, z - 0.5f), new Vector3(x0 + 1.2f, 1.1f, z + 0.5f), k.Washer);
                // Centred 0.02 in front of the washer and 0.04 thick, so its back just touches the
                // machine's face at x0 + 1.2. The dryer doors do the same from the east.
                p.Box($"Porthole {i}", new Vector3(x0 + 1.22f, 0.6f, z), new Vector3(0.04f, 0.5f, 0.5f), k.Porthole, collide: false);
                // One box 2.1 high stands for a stack of two dryers; the two doors, at 0.5 and
                // 1.55, make it read as a pair.
                p.Span($"Dryer {i}", new Vector3(x1 - 1.2f, 0f, z - 0.5f), new Vector3(x1 - 0.2f, 2.1f, z + 0.5f), k.Washer);
                p.Box($"Dryer Door {i} a", new Vector3(x1 - 1.22f, 0.5f, z), new Vector3(0.04f, 0.45f, 0.45f), k.Porthole, collide: false);
                p.Box($"Dryer Door {i} b", new Vector3(x1 - 1.22f, 1.55f, z), new Vector3(0.04f, 0.45f, 0.45f), k.Porthole, collide: false);
            }
            p.Span("Folding Table", new Vector3(-1.5f, 0f, -15f), new Vector3(2.5f, 0.9f, -13.8f), k.Table);
            // Its underside is at 0.9, the table's top, so a change to the table's height must be
            // made here too. The cart's load sinks 0.05 into the cart instead.
            p.Box("Folded Pile", new Vector3(0f, 1.0f, -14.4f), new Vector3(1.2f, 0.2f, 0.6f), k.Laundry, collide: false);
            p.Span("Cart", new Vector3(-1f, 0f, -10f), new Vector3(0.2f, 0.9f, -9.2f), k.Steel);
            p.Box("Cart Load", new Vector3(-0.4f, 1.0f, -9.6f), new Vector3(1.0f, 0.3f, 0.7f), k.Laundry, collide: false);
            p.Span("Pipes", new Vector3(x0 + 0.1f, 3.1f, z0), new Vector3(x0 + 0.3f, 3.3f, z1), k.Steel, collide: false);
            // Dim and warm: two weak lamps.
            p.Lamp("Lamp 0", new Vector3(1f, h - 0.15f, -15f), 8f, 0.5f, new Color(1f, 0.8f, 0.5f), k.WarmLamp, length: 0.8f);
            p.Lamp("Lamp 1", new Vector3(1f, h - 0.15f, -8f), 8f, 0.45f, new Color(1f, 0.8f, 0.5f), k.WarmLamp, length: 0.8f);
            p.Sign("LAUNDRY", new Vector3(4f, 2.9f, z1 - 0.2f), 0f, height: 0.35f, field: new Color(0.25f, 0.35f, 0.25f));
        });
    }

    static void BuildInfirmary(PrisonPieces p)
    {
        var k = p.Kit;
        ulong me = Bit(Infirmary);
        p.In("Infirmary", me, () =>
        {
            const float x0 = 10f, x1 = 24f, z0 = -19f, z1 = CorridorSouth, h = CorridorHeight;
            p.Span("Floor", new Vector3(x0, -0.1f, z0), new Vector3(x1, 0f, z1), k.Vinyl);
            Shell(p, me, x0, x1, z0, z1, h, k.WhiteTiles, k.WhiteTiles);
            // Beds along both walls with curtains between, a desk and a medicine cabinet.
            for (int i = 0; i < 4; i++)
            {
                // Beds at z -17.5, -14.5, -11.5 and -8.5, with a west and an east one at each.
                float z = -17.5f + i * 3f;
                foreach (float side in new[] { -1f, 1f })
                {
                    // The wall's inner face: 10.15 in the west, 23.85 in the east. The offsets
                    // below are subtracted times side, so a positive one points into the room on
                    // either side.
                    float wall = side < 0 ? x0 + 0.15f : x1 - 0.15f;
                    // Gives 11.25 in the west and 22.75 in the east. With a half length of 1.0,
                    // the western bed covers 10.25 to 12.25, a tenth off the wall.
                    float bx = wall - side * 1.1f;
                    p.Span($"Bed {i} {side}", new Vector3(bx - 1.0f, 0f, z - 0.5f), new Vector3(bx + 1.0f, 0.6f, z + 0.5f), k.Porcelain);
                    p.Box($"Pillow {i} {side}", new Vector3(wall - side * 0.35f, 0.68f, z), new Vector3(0.4f, 0.14f, 0.7f), k.Washer, collide: false);
                    // Starts where the pillow ends: in the west the pillow covers 10.3 to 10.7 and
                    // the sheet 10.75 to 12.15, both resting on the bed's top at about 0.6.
                    p.Box($"Sheet {i} {side}", new Vector3(bx - side * 0.2f, 0.63f, z), new Vector3(1.4f, 0.06f, 0.96f), k.Blanket, collide: false);
                    // Hung about halfway to the next bed, so the fourth bed gets none. In the east
                    // the room end, 21.65, is less than the wall, 23.85; Min and Max keep the
                    // lower x in the first corner, as in the other spans.
                    if (i < 3) p.Span($"Curtain {i} {side}", new Vector3(MathF.Min(wall, wall - side * 2.2f), 0.3f, z + 1.45f), new Vector3(MathF.Max(wall, wall - side * 2.2f), 2.2f, z + 1.5f), k.ShowerTiles, collide: false);
                }
            }
            // Stands 2 back from the corridor wall, so whoever comes through the door at x 16 to
            // 18 has room to go round either end.
            p.Span("Doctor Desk", new Vector3(15f, 0f, -8f), new Vector3(19f, 0.8f, -7f), k.Desk);
            p.Box("Doctor Screen", new Vector3(17f, 1.1f, -7.6f), new Vector3(0.6f, 0.4f, 0.05f), k.ScreenGreen, collide: false);
            p.Span("Cabinet", new Vector3(15.5f, 0f, z0 + 0.2f), new Vector3(18.5f, 2.0f, z0 + 0.7f), k.Washer);
            p.Sign("+", new Vector3(17f, 2.5f, z0 + 0.2f), 0f, 0.6f, 0.6f, field: new Color(0.95f, 0.95f, 0.95f), ink: new Color(0.85f, 0.05f, 0.05f));
            for (int i = 0; i < 2; i++)
                p.Lamp($"Lamp {i}", new Vector3(17f, h - 0.1f, -15f + i * 7f), 10f, 1.1f, new Color(0.92f, 0.97f, 1f), length: 2f);
            p.Sign("INFIRMARY", new Vector3(17f, 2.9f, z1 - 0.2f), 0f, height: 0.35f, field: new Color(0.8f, 0.1f, 0.1f));
        });
    }

    static void BuildAdmin(PrisonPieces p)
    {
        var k = p.Kit;
        // The plan is a strip 4 wide, x 36 to 40, between two columns of rooms 10 wide. zMid cuts
        // each column into a northern room 12 deep and a southern one 14 deep.
        const float x0 = 26f, hx0 = 36f, hx1 = 40f, x1 = 50f, z0 = -31f, zMid = -17f, z1 = CorridorSouth, h = CorridorHeight;
        // The wing's hall runs south from the corridor with two rooms either side.
        p.In("Administration", Bit(Admin), () =>
        {
            p.Span("Hall Floor", new Vector3(hx0, -0.1f, z0), new Vector3(hx1, 0f, z1), k.Carpet);
            // The hall builds only its south end and roof itself. Its long sides are the rooms'
            // hall walls, placed by Room below.
            p.Mask = Bit(Admin) | OutdoorsBit;
            p.WallAlongX("Hall South", z0, hx0, hx1, 0f, h, k.OfficeWall);
            p.Span("Hall Roof", new Vector3(hx0, h, z0 - 0.15f), new Vector3(hx1, h + 0.2f, z1), k.Ceiling);
            p.Mask = Bit(Admin);
            p.Lamp("Hall Lamp 0", new Vector3(38f, h - 0.1f, -10f), 8f, 0.8f, new Color(1f, 0.93f, 0.8f), k.WarmLamp);
            p.Lamp("Hall Lamp 1", new Vector3(38f, h - 0.1f, -24f), 8f, 0.8f, new Color(1f, 0.93f, 0.8f), k.WarmLamp);
            // These four signs hang over the rooms' doors: their z values, -11.5 and -24.5, repeat
            // the doorZ given to Room, and 2.6 lies above the openings' head at 2.4.
            p.Sign("WARDEN", new Vector3(hx1 - 0.17f, 2.6f, -11.5f), -90f, height: 0.28f, field: new Color(0.3f, 0.2f, 0.1f), ink: new Color(0.95f, 0.82f, 0.45f));
            p.Sign("GUARDS", new Vector3(hx0 + 0.17f, 2.6f, -11.5f), 90f, height: 0.28f, field: new Color(0.12f, 0.2f, 0.4f));
            p.Sign("COMPUTER ROOM", new Vector3(hx1 - 0.17f, 2.6f, -24.5f), -90f, height: 0.26f, field: new Color(0.1f, 0.15f, 0.2f), ink: new Color(0.4f, 0.9f, 1f));
            p.Sign("VISITING", new Vector3(hx0 + 0.17f, 2.6f, -24.5f), 90f, height: 0.28f, field: new Color(0.2f, 0.35f, 0.25f));
        });
        // Builds one room's floor, hall wall with its door, outer wall and roof. It places no
        // north wall: the corridor or the partition at zMid closes that side.
        void Room(string name, int area, float ax0, float ax1, float az0, float az1, PrisonKit.Surface wall, PrisonKit.Surface floor, bool hallOnEast, float doorZ)
        {
            ulong me = Bit(area);
            p.In(name, me, () =>
            {
                p.Span("Floor", new Vector3(ax0, -0.1f, az0), new Vector3(ax1, 0f, az1), floor);
                // Measured along z, since the hall wall runs north to south: a doorZ of -11.5
                // opens -12.3 to -10.7.
                var door = new PrisonPieces.Opening(doorZ - 0.8f, doorZ + 0.8f, 2.4f);
                p.Mask = me | Bit(Admin);
                // hallOnEast picks the edge that gets the door and leaves the other for the outer
                // wall. For the guards' office the hall wall is at 36 and the outer one at 26; for
                // the warden's they are at 40 and 50.
                p.WallAlongZ("Hall Side", hallOnEast ? ax1 : ax0, az0, az1, 0f, h, wall, openings: door);
                p.Mask = me | OutdoorsBit;
                p.WallAlongZ("Outer Side", hallOnEast ? ax0 : ax1, az0, az1, 0f, h, wall);
                // True only for rooms that reach the wing's south edge: -31 passes, -17 does not,
                // as the partition closes those. The 0.01 spares the test an exact float
                // comparison.
                if (az0 <= z0 + 0.01f) p.WallAlongX("South", az0, ax0 - 0.15f, ax1 + 0.15f, 0f, h, wall);
                p.Span("Roof", new Vector3(ax0 - 0.15f, h, az0 - 0.15f), new Vector3(ax1 + 0.15f, h + 0.2f, az1), k.Ceiling);
                p.Mask = me;
            });
        }
        Room("Guards Office", GuardsOffice, x0, hx0, zMid, z1, k.OfficeWall, k.Vinyl, hallOnEast: true, doorZ: -11.5f);
        Room("Visiting Room", VisitingRoom, x0, hx0, z0, zMid, k.CafeWall, k.Vinyl, hallOnEast: true, doorZ: -24.5f);
        Room("Warden Office", WardenOffice, hx1, x1, zMid, z1, k.Panel, k.Carpet, hallOnEast: false, doorZ: -11.5f);
        Room("Computer Room", ComputerRoom, hx1, x1, z0, zMid, k.OfficeWall, k.Slab, hallOnEast: false, doorZ: -24.5f);
        // The walls between the two rooms on each side belong to both.
        p.Mask = Bit(GuardsOffice) | Bit(VisitingRoom);
        // The south wall of one room and the north wall of the other. It is placed outside any
        // group, so the mask has to be set by hand first.
        p.WallAlongX("Guards Visiting Wall", zMid, x0, hx0, 0f, h, k.OfficeWall, 0.2f);
        p.Mask = Bit(WardenOffice) | Bit(ComputerRoom);
        p.WallAlongX("Warden Computer Wall", zMid, hx1, x1, 0f, h, k.Panel, 0.2f);
        // Clears the hand-set bits so that they do not carry over to a piece placed later without
        // a mask of its own.
        p.Mask = 0;

        p.In("Guards Office Furniture", Bit(GuardsOffice), () =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Desks over x 27 to 29, 30 to 32 and 33 to 35, within the room's 26 to 36; each
                // screen is centred on its desk.
                p.Span($"Desk {i}", new Vector3(27f + i * 3f, 0f, -9f), new Vector3(29f + i * 3f, 0.78f, -8f), k.Desk);
                p.Box($"Screen {i}", new Vector3(28f + i * 3f, 1.05f, -8.4f), new Vector3(0.55f, 0.35f, 0.05f), k.Screen, collide: false);
            }
            p.Span("Lockers", new Vector3(26.2f, 0f, -16.6f), new Vector3(26.7f, 2.0f, -12f), k.Steel);
            p.Span("Weapons Rack", new Vector3(30f, 0f, -16.7f), new Vector3(33.5f, 1.8f, -16.3f), k.Iron);
            p.Lamp("Lamp", new Vector3(31f, h - 0.1f, -11f), 9f, 1.0f, new Color(0.9f, 0.95f, 1f), length: 2f);
        });
        p.In("Visiting Room Furniture", Bit(VisitingRoom), () =>
        {
            // A glass partition with booths: inmates on one side, visitors on the other.
            // The inmates come round the north end of the counter, past the guard.
            p.Span("Booth Counter", new Vector3(30.7f, 0f, -30.8f), new Vector3(31.3f, 0.9f, -19.6f), k.Counter);
            // A thin pane on the counter's centre line. It has no collider, so it is the counter
            // that keeps the two sides apart.
            p.Span("Booth Glass", new Vector3(30.97f, 0.9f, -30.8f), new Vector3(31.03f, 2.4f, -19.6f), k.Glass, collide: false);
            for (int i = 0; i < 5; i++)
            {
                float z = -29.5f + i * 2.6f;
                // z + 1.3 is half the 2.6 step, so a divider stands midway between seats: the
                // first, at -28.2, between -29.5 and -26.9.
                p.Span($"Booth Divider {i}", new Vector3(29.8f, 0.9f, z + 1.25f), new Vector3(32.2f, 1.8f, z + 1.35f), k.Steel, collide: false);
                p.Box($"Phone {i} a", new Vector3(30.6f, 1.3f, z), new Vector3(0.08f, 0.25f, 0.1f), k.Iron, collide: false);
                p.Box($"Stool {i} a", new Vector3(29.9f, 0.25f, z), new Vector3(0.4f, 0.5f, 0.4f), k.Steel, collide: false);
                p.Box($"Stool {i} b", new Vector3(32.1f, 0.25f, z), new Vector3(0.4f, 0.5f, 0.4f), k.Steel, collide: false);
            }
            p.Lamp("Lamp", new Vector3(31f, h - 0.1f, -24f), 9f, 0.9f, new Color(1f, 0.95f, 0.85f), length: 2f);
        });
        p.In("Warden Office Furniture", Bit(WardenOffice), () =>
        {
            p.Span("Desk", new Vector3(44f, 0f, -9f), new Vector3(47.5f, 0.8f, -7.8f), k.Desk);
            p.Box("Chair", new Vector3(45.7f, 0.55f, -6.9f), new Vector3(0.7f, 1.1f, 0.6f), k.Leather, collide: false);
            // Only a box with the lamp surface; the room's light comes from the Lamp call at the
            // end of this group.
            p.Box("Lamp Shade", new Vector3(47f, 1.0f, -8.4f), new Vector3(0.25f, 0.25f, 0.25f), k.WarmLamp, collide: false);
            p.Span("Bookcase", new Vector3(49.3f, 0f, -16f), new Vector3(49.8f, 2.4f, -12f), k.Desk);
            p.Span("Rug", new Vector3(42f, 0f, -15f), new Vector3(48f, 0.01f, -10.5f), k.Padding, collide: false);
            p.Span("Sofa", new Vector3(41f, 0f, -16.5f), new Vector3(44f, 0.8f, -15.6f), k.Leather);
            p.Sign("WARDEN", new Vector3(45.7f, 2.7f, z1 - 0.2f), 180f, height: 0.35f, field: new Color(0.3f, 0.2f, 0.1f), ink: new Color(0.95f, 0.82f, 0.45f));
            p.Lamp("Lamp", new Vector3(45f, h - 0.1f, -11f), 8f, 0.9f, new Color(1f, 0.88f, 0.65f), k.WarmLamp);
        });
        p.In("Computer Room Furniture", Bit(ComputerRoom), () =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Racks 1.2 deep at steps of 1.6 leave gaps of 0.4, and the row ends at z -24. The
                // lights share the step and sit 0.01 in front of the racks' face.
                p.Span($"Server Rack {i}", new Vector3(49.0f, 0f, -30f + i * 1.6f), new Vector3(49.8f, 2.2f, -28.8f + i * 1.6f), k.ServerRack);
                p.Box($"Server Lights {i}", new Vector3(48.97f, 1.4f, -29.4f + i * 1.6f), new Vector3(0.04f, 0.8f, 0.6f), k.ScreenGreen, collide: false);
            }
            // The laser fence's control: a console with a red panel, facing the door.
            p.LaserConsole = p.Span("Laser Fence Control", new Vector3(43f, 0f, -20f), new Vector3(46f, 1.0f, -19f), k.Steel);
            // The red panel goes dark with the fence; not merged, so that costs no rebuild.
            p.LaserPanel = p.Box("Laser Fence Panel", new Vector3(44.5f, 1.05f, -19.3f), new Vector3(2.6f, 0.08f, 0.5f), k.Laser, collide: false);
            // Has to happen during building, because static cubes are merged at load. The panel is
            // also kept on p, as the console is, so that later code can reach it without a search
            // by name.
            p.LaserPanel.isStatic = false;
            p.Box("Laser Fence Screen", new Vector3(44.5f, 1.5f, -19.05f), new Vector3(1.4f, 0.7f, 0.06f), k.Screen, collide: false);
            p.Sign("LASER FENCE", new Vector3(44.5f, 2.2f, -18.95f), 0f, height: 0.25f, field: new Color(0.35f, 0.05f, 0.05f));
            p.Span("Desk Row", new Vector3(44.5f, 0f, -30.5f), new Vector3(45.5f, 0.78f, -25.5f), k.Desk);
            // Thin along x, unlike the other screens, because this desk runs north to south. At z
            // -29.5, -27.7 and -25.9 all three stay on its -30.5 to -25.5.
            for (int i = 0; i < 3; i++) p.Box($"Screen {i}", new Vector3(44.9f, 1.05f, -29.5f + i * 1.8f), new Vector3(0.05f, 0.35f, 0.55f), k.Screen, collide: false);
            // Hung over the middle of the room, x 40 to 50 and z -31 to -17.
            p.Lamp("Lamp", new Vector3(45f, h - 0.1f, -24f), 9f, 0.7f, new Color(0.7f, 0.85f, 1f));
        });
    }
}

using System.Numerics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// The prison's rooms for culling: each indoor area and the one outdoors, with the doorways between them.
/// From inside a room the renderer draws that room and what the doorways on screen show; from outdoors, the
/// outsides of every building (their walls and roofs belong to the outdoors too) and the rooms seen through doors.
/// </summary>
public static class PrisonAreas
{
    public const int BlockA = 0, BlockB = 1, Corridor = 2, Cafeteria = 3, Laundry = 4, Infirmary = 5, Admin = 6,
        WardenOffice = 7, GuardsOffice = 8, ComputerRoom = 9, VisitingRoom = 10, Gym = 11, Outdoors = 12;

    public static readonly string[] Names =
    [
        "block_a", "block_b", "corridor", "cafeteria", "laundry", "infirmary", "administration",
        "warden_office", "guards_office", "computer_room", "visiting_room", "gym", "outdoors",
    ];

    public static ulong Bit(int area) => CullAreas.Bit(area);
    public static ulong OutdoorsBit => Bit(Outdoors);

    static Aabb Box(float x0, float y0, float z0, float x1, float y1, float z1) => new(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    /// <summary>The areas and doorways as the builder lays them out.</summary>
    public static CullAreas Create()
    {
        var a = new CullAreas();
        float blockTop = CellBlockBuilder.Roof + 0.1f;
        // Indoor areas first: a point inside a building belongs to it before the outdoors box around everything.
        a.Add(Names[BlockA], Box(-8f, -1f, 0f, 8f, blockTop, 28f));
        a.Add(Names[BlockB], Box(-48f, -1f, 0f, -32f, blockTop, 28f));
        a.Add(Names[Corridor], Box(WingsBuilder.CorridorWest, -1f, WingsBuilder.CorridorSouth, WingsBuilder.CorridorEast, WingsBuilder.CorridorHeight + 0.1f, 0f));
        a.Add(Names[Cafeteria], Box(-30f, -1f, -31f, -8f, 4.3f, -5f));
        a.Add(Names[Laundry], Box(-6f, -1f, -19f, 8f, 3.7f, -5f));
        a.Add(Names[Infirmary], Box(10f, -1f, -19f, 24f, 3.7f, -5f));
        a.Add(Names[Admin], Box(36f, -1f, -31f, 40f, 3.7f, -5f));
        a.Add(Names[WardenOffice], Box(40f, -1f, -17f, 50f, 3.7f, -5f));
        a.Add(Names[GuardsOffice], Box(26f, -1f, -17f, 36f, 3.7f, -5f));
        a.Add(Names[ComputerRoom], Box(40f, -1f, -31f, 50f, 3.7f, -17f));
        a.Add(Names[VisitingRoom], Box(26f, -1f, -31f, 36f, 3.7f, -17f));
        a.Add(Names[Gym], Box(-12f, -1f, 62f, 12f, 5.6f, 80f));
        a.Add(Names[Outdoors], Box(-90f, -5f, -60f, 100f, 80f, 170f));

        void Door(int from, int to, float x0, float z0, float x1, float z1, float top = 3f) => a.Connect(from, to, Box(x0, 0f, z0, x1, top, z1));
        Door(BlockA, Outdoors, -2f, 27.7f, 2f, 28.3f);
        Door(BlockA, Corridor, -2f, -0.3f, 2f, 0.3f);
        Door(BlockB, Outdoors, -42f, 27.7f, -38f, 28.3f);
        Door(BlockB, Corridor, -42f, -0.3f, -38f, 0.3f);
        Door(Corridor, Cafeteria, -21f, -5.3f, -17f, -4.7f, 2.8f);
        Door(Corridor, Laundry, 3f, -5.3f, 5f, -4.7f, 2.8f);
        Door(Corridor, Infirmary, 16f, -5.3f, 18f, -4.7f, 2.8f);
        Door(Corridor, Admin, 36.7f, -5.3f, 39.3f, -4.7f, 2.8f);
        Door(Admin, GuardsOffice, 35.7f, -12.3f, 36.3f, -10.7f, 2.4f);
        Door(Admin, WardenOffice, 39.7f, -12.3f, 40.3f, -10.7f, 2.4f);
        Door(Admin, VisitingRoom, 35.7f, -25.3f, 36.3f, -23.7f, 2.4f);
        Door(Admin, ComputerRoom, 39.7f, -25.3f, 40.3f, -23.7f, 2.4f);
        Door(Gym, Outdoors, -2f, 61.7f, 2f, 62.3f);
        return a;
    }
}

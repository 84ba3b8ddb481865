/*
 * Builds one table of named standing points and headings when the class is first used, and then
 * only answers lookups from it. Build fills the table area by area, takes some coordinates from
 * the builders' constants and cell helpers so that those points follow the geometry, and last
 * copies the older names in as extra keys. A lookup by an old name is therefore a plain table hit
 * with no redirection. The alias map serves to report old names and to keep them out of the area
 * list.
 */
using System.Numerics;

namespace Cellblock.Content.Prison;

/// <summary>
/// The named places of the prison that level files refer to: a position on the floor and the way to face there
/// (yaw in degrees, 0 = north, +Z). Names are "area.place"; the area is the part before the dot. The names the
/// first levels were written against (<c>cellblock.*</c>, <c>corridor.start/mid/end</c>, <c>tower.view</c>) stay as
/// aliases of the places they always meant: block A's hall and cells, and tower A.
/// </summary>
public static class PrisonPlaces
{
    /// <summary>
    /// Yaw turns from +Z towards +X, so 90 looks east, 180 south and -90 west.
    /// </summary>
    public readonly record struct Place(Vector3 Position, float Yaw);

    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay above Names and Areas, which
    /// read both the table and the alias map while they initialise.
    /// </summary>
    static readonly Dictionary<string, Place> _places = Build(out _aliases);
    /// <summary>
    /// Filled through the out argument of the line above. An initialiser here would run after Build
    /// and replace the finished map, and Areas would then count the old names as places.
    /// </summary>
    static Dictionary<string, string> _aliases;

    /// <summary>Every name a level file may use, aliases included.</summary>
    public static IReadOnlySet<string> Names { get; } = new HashSet<string>(_places.Keys, StringComparer.Ordinal);

    /// <summary>The older names and the place each stands for.</summary>
    public static IReadOnlyDictionary<string, string> Aliases => _aliases;

    /// <summary>The areas places are grouped in, in the order the prison lists them.</summary>
    public static IReadOnlyList<string> Areas { get; } = _places.Keys.Where(n => !_aliases.ContainsKey(n)).Select(AreaOf).Distinct().ToArray();

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name. Matching is ordinal, so "Yard.gate" does
    /// not find "yard.gate"; use TryGet for names that may be wrong.
    /// </summary>
    public static Place Get(string name) => _places[name];

    /// <summary>
    /// On a miss it returns false and place is the default, position zero and yaw 0, which must not
    /// be taken for a real spot.
    /// </summary>
    public static bool TryGet(string name, out Place place) => _places.TryGetValue(name, out place);

    /// <summary>The area part of a place name ("block_a" for "block_a.cell_3").</summary>
    public static string AreaOf(string name)
    {
        // Cuts at the first dot; a name without one counts as its own area, so "yard" gives
        // "yard".
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>Where cell <paramref name="cell"/> of block A or B has its door (the gap in its bars), facing the hall.</summary>
    public static Place CellDoor(char block, int cell) => _places[$"block_{char.ToLowerInvariant(block)}.cell_{cell}_door"];

    /// <summary>
    /// Runs inside the type's static initialisation, so an exception here surfaces as a
    /// TypeInitializationException at the first use of the class.
    /// </summary>
    static Dictionary<string, Place> Build(out Dictionary<string, string> aliases)
    {
        var p = new Dictionary<string, Place>(StringComparer.Ordinal);
        // Dictionary.Add throws on a repeated name, so two places can't silently share one.
        // Leaving out yaw means facing north.
        void Add(string name, float x, float y, float z, float yaw = 0f) => p.Add(name, new Place(new Vector3(x, y, z), yaw));

        // Both blocks share one layout, shifted along X by ox: hall_south is at (0, 0, 6) in block
        // A and (-40, 0, 6) in block B.
        foreach (var (block, ox) in new[] { ("block_a", 0f), ("block_b", -40f) })
        {
            Add($"{block}.entrance", ox, 0f, 1f);
            Add($"{block}.hall_south", ox, 0f, 6f);
            Add($"{block}.hall", ox, 0f, 15f);
            Add($"{block}.north_door", ox, 0f, 27f);
            // CellDoor builds its key from the same "cell_N_door" pattern, so it only finds cells
            // 1 to 12; change the names in both spots together.
            for (int c = 1; c <= 12; c++)
            {
                var centre = CellBlockBuilder.CellCentre(ox, c);
                // The side is judged against the block's own centre line, not against zero,
                // because all of block B lies at negative X.
                bool west = centre.X < ox;
                // The cell's place looks across the hall: a west cell faces east (90), an east
                // cell west (-90).
                Add($"{block}.cell_{c}", centre.X, centre.Y, centre.Z, west ? 90f : -90f);
                var door = CellBlockBuilder.CellDoor(ox, c);
                // Moves the point 0.5 from the door towards the block's centre line and turns it
                // opposite to the cell's place. For a west cell that is +0.5 in X with yaw -90,
                // looking back at the cell.
                Add($"{block}.cell_{c}_door", door.X + (west ? 0.5f : -0.5f), door.Y, door.Z, west ? -90f : 90f);
            }
            Add($"{block}.walkway_west", ox - 1.65f, CellBlockBuilder.UpperFloor, 8f);
            Add($"{block}.walkway_east", ox + 1.65f, CellBlockBuilder.UpperFloor, 8f);
            Add($"{block}.bridge", ox + 3f, CellBlockBuilder.UpperFloor, 15f, -90f);
            // The two stair places face each other along Z: the top at 15 looks north, the bottom
            // at 21.2 looks south.
            Add($"{block}.stairs_top", ox - 6.5f, CellBlockBuilder.UpperFloor, 15f, 0f);
            Add($"{block}.stairs_bottom", ox - 6.5f, 0f, 21.2f, 180f);
            Add($"{block}.guard_station", ox - 5.2f, 0f, 24.5f, 90f);
            Add($"{block}.showers", ox + 5.5f, 0f, 22f, -90f);
            Add($"{block}.shower_door", ox + 1.8f, 0f, 21.25f, 90f);
        }

        Add("corridor.west", -44f, 0f, -2.5f, 90f);
        Add("corridor.block_b_door", -40f, 0f, -2.5f, 0f);
        // Stands 2.5 east of the checkpoint and looks west at it; checkpoint_east mirrors this
        // with both signs swapped.
        Add("corridor.checkpoint_west", WingsBuilder.CheckpointWestX + 2.5f, 0f, -2.5f, -90f);
        Add("corridor.cafeteria_door", -19f, 0f, -3f, 180f);
        Add("corridor.block_a_door", 0f, 0f, -2.5f, 0f);
        Add("corridor.laundry_door", 4f, 0f, -3f, 180f);
        Add("corridor.infirmary_door", 17f, 0f, -3f, 180f);
        Add("corridor.checkpoint_east", WingsBuilder.CheckpointEastX - 2.5f, 0f, -2.5f, 90f);
        Add("corridor.admin_door", 38f, 0f, -3f, 180f);
        Add("corridor.east", 46f, 0f, -2.5f, -90f);

        Add("cafeteria.entrance", -19f, 0f, -7f, 180f);
        Add("cafeteria.tables", -19f, 0f, -14.6f, 180f);
        Add("cafeteria.serving_line", -19f, 0f, -21.8f, 180f);
        Add("cafeteria.kitchen", -19f, 0f, -29.2f, 180f);
        Add("cafeteria.kitchen_door", -27.8f, 0f, -22f, 180f);

        Add("laundry.entrance", 4f, 0f, -7f, 180f);
        Add("laundry.washers", -3.6f, 0f, -13f, -90f);
        Add("laundry.dryers", 5.6f, 0f, -13f, 90f);
        Add("laundry.back", 1f, 0f, -17.5f, 0f);

        Add("infirmary.entrance", 17f, 0f, -7f, 180f);
        Add("infirmary.beds", 17f, 0f, -13f, 180f);
        Add("infirmary.desk", 17f, 0f, -9.2f, 0f);

        Add("administration.entrance", 38f, 0f, -7f, 180f);
        Add("administration.hall", 38f, 0f, -18f, 180f);
        Add("warden_office.door", 41.2f, 0f, -11.5f, 90f);
        Add("warden_office.desk", 45.7f, 0f, -10.2f, 0f);
        Add("warden_office.center", 45f, 0f, -12.5f, -90f);
        Add("guards_office.door", 34.8f, 0f, -11.5f, -90f);
        Add("guards_office.desks", 31f, 0f, -10.5f, 0f);
        Add("guards_office.lockers", 28f, 0f, -14.5f, -90f);
        Add("computer_room.door", 41.2f, 0f, -24.5f, 90f);
        Add("computer_room.laser_control", 44.5f, 0f, -21f, 0f);
        Add("computer_room.servers", 47.5f, 0f, -27.5f, 90f);
        Add("visiting_room.door", 34.8f, 0f, -24.5f, -90f);
        Add("visiting_room.inmate_side", 29.4f, 0f, -24f, 90f);
        Add("visiting_room.visitor_side", 33f, 0f, -24f, -90f);

        Add("yard.gate", 0f, 0f, 31.5f);
        Add("yard.center", 0f, 0f, 45f);
        Add("yard.east", 10f, 0f, 45f, -90f);
        Add("yard.west", -10f, 0f, 45f, 90f);
        Add("yard.north", 0f, 0f, 55f, 180f);
        Add("yard.gym_door", 0f, 0f, 58f);
        Add("yard.court", 11f, 0f, 48f, 0f);
        Add("yard.benches", -17.5f, 0f, 41f, -90f);
        Add("yard.weights", -16.5f, 0f, 55f, 0f);
        Add("yard.cards", -12f, 0f, 48f, 0f);
        Add("yard.east_gate", 23.5f, 0f, 57f, 90f);
        Add("tower_a.base", 19f, 0f, 33.5f, 180f);
        // Looks diagonally over the yard: from (19, 31), yaw -45 goes equally west and north and
        // crosses X = 0 at Z = 50. Tower B's 135 comes back the other way.
        Add("tower_a.top", 19f, 6f, 31f, -45f);
        Add("tower_b.base", -19f, 0f, 56.5f, 0f);
        Add("tower_b.top", -19f, 6f, 59f, 135f);

        Add("gym.entrance", 0f, 0f, 64f);
        Add("gym.center", 0f, 0f, 71f);
        Add("gym.weights", -8f, 0f, 70f, -90f);
        // The ring floor is raised, hence the height of 0.35; ring_steps stays at ground level.
        Add("gym.ring", 6f, 0.35f, 71f, 0f);
        Add("gym.ring_steps", 6f, 0f, 66f, 0f);
        Add("gym.bags", -1f, 0f, 76.5f, 0f);

        Add("grounds.behind_block_a", 0f, 0f, 30.5f, 90f);
        Add("grounds.east", 34f, 0f, 60f, 0f);
        Add("grounds.north", 0f, 0f, 88f, 0f);
        Add("grounds.west", -40f, 0f, 60f, 0f);

        // The three fence places stand 2 south of the laser line and face it, so they move along
        // if LaserZ changes.
        Add("laser_fence.crossing", GroundsBuilder.GateX, 0f, GroundsBuilder.LaserZ - 2f, 0f);
        Add("laser_fence.west", -20f, 0f, GroundsBuilder.LaserZ - 2f, 0f);
        Add("laser_fence.east", 48f, 0f, GroundsBuilder.LaserZ - 2f, 0f);

        Add("back_gate.inside", GroundsBuilder.GateX, 0f, 100f, 0f);
        Add("back_gate.outside", GroundsBuilder.GateX, 0f, 107.5f, 0f);
        Add("wall.stairs_bottom", 33f, 0f, 101.8f, 90f);
        Add("wall.stairs_top", GroundsBuilder.StairTop + 0.9f, GroundsBuilder.WallHeight, 102.4f, 0f);
        Add("wall.walkway_north", 0f, GroundsBuilder.WallHeight, GroundsBuilder.WallNorth, -90f);
        Add("wall.walkway_northeast", 52f, GroundsBuilder.WallHeight, GroundsBuilder.WallNorth, 90f);
        Add("wall.walkway_east", GroundsBuilder.WallEast, GroundsBuilder.WallHeight, 60f, 180f);

        Add("outside.back_gate", GroundsBuilder.GateX, 0f, 108f, 0f);
        Add("outside.road", GroundsBuilder.GateX, 0f, 118f, -90f);
        Add("outside.road_west", -40f, 0f, 118f, -90f);
        Add("outside.road_east", 70f, 0f, 118f, 90f);
        Add("outside.parking", 52f, 0f, 111.5f, 90f);
        Add("outside.tree_line", 10f, 0f, 127f, 0f);

        aliases = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["cellblock.entrance"] = "block_a.entrance",
            ["corridor.start"] = "block_a.hall_south",
            ["corridor.mid"] = "block_a.hall",
            ["corridor.end"] = "block_a.north_door",
            ["tower.view"] = "tower_a.top",
        };
        // Only cells 1 to 6 have an old name; cells 7 to 12 are reached as block_a alone.
        for (int c = 1; c <= 6; c++) aliases[$"cellblock.cell_{c}"] = $"block_a.cell_{c}";
        // Needs every target to be in the table already, or the lookup throws. The indexer
        // overwrites without complaint, so an old name must not equal a real place's name.
        foreach (var (old, now) in aliases) p[old] = p[now];
        // The first level's open cell door stands where it always stood, a step into cell 4's doorway.
        p["cellblock.door_4"] = new Place(new Vector3(2f, 0f, 4f), 0f);
        // Registered after the copy loop, so the position set above is kept. This alias is not an
        // exact copy: it faces north, while block_a.cell_4_door has a yaw of 90 or -90.
        aliases["cellblock.door_4"] = "block_a.cell_4_door";
        return p;
    }
}

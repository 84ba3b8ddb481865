/*
 * Generates the box list that the navigation bench bakes and also copies into scene colliders.
 * Build lays the floor slab and perimeter first, then the inner walls, then adds props until the
 * list holds 2,000 boxes. All randomness comes from the caller's generator, so one seed gives one
 * map, and adding or reordering a draw changes everything placed after it.
 */
using System.Numerics;
using Cellblock.Engine.Navigation;

/// <summary>A 200 x 200 m prison map: a maze of 10 m rooms with doorways, and props up to ~2,000 boxes.</summary>
static class NavPrison
{
    public static List<NavBox> Build(Random rng)
    {
        var list = new List<NavBox> { NavBox.FromMinMax(new Vector3(-100f, -1f, -100f), new Vector3(100f, 0f, 100f)) };
        const float room = 10f, thick = 0.3f, h = 3f, door = 1.6f;
        // Perimeter.
        list.Add(NavBox.FromMinMax(new Vector3(-100f, 0f, -100f), new Vector3(100f, h, -99.7f)));
        list.Add(NavBox.FromMinMax(new Vector3(-100f, 0f, 99.7f), new Vector3(100f, h, 100f)));
        list.Add(NavBox.FromMinMax(new Vector3(-100f, 0f, -100f), new Vector3(-99.7f, h, 100f)));
        list.Add(NavBox.FromMinMax(new Vector3(99.7f, 0f, -100f), new Vector3(100f, h, 100f)));
        // Inner walls: each room edge is a wall with one doorway (a few edges are left open for yards and corridors).
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
            {
                float x0 = -100f + i * room, z0 = -100f + j * room;
                // The last row and column are skipped because the perimeter already closes them.
                // That leaves 760 possible edges at two boxes each, at most 1,525 boxes with the
                // first five, so there is always room for props.
                if (i < 19 && rng.NextDouble() < 0.8) AddWallWithDoor(list, rng, x0 + room, z0, alongZ: true);
                if (j < 19 && rng.NextDouble() < 0.8) AddWallWithDoor(list, rng, x0, z0 + room, alongZ: false);
            }
        // Props: bunks, tables, crates, some turned.
        while (list.Count < 2000)
        {
            var centre = new Vector3((float)rng.NextDouble() * 190f - 95f, 0f, (float)rng.NextDouble() * 190f - 95f);
            var size = new Vector3(0.6f + (float)rng.NextDouble() * 1.4f, 0.5f + (float)rng.NextDouble() * 1.5f, 0.6f + (float)rng.NextDouble() * 1.4f);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            // Raising the centre by half the height stands the prop on the floor at y = 0.
            list.Add(new NavBox(centre + new Vector3(0f, size.Y * 0.5f, 0f), size, rot));
        }
        return list;

        void AddWallWithDoor(List<NavBox> l, Random r, float x, float z, bool alongZ)
        {
            // The doorway starts 1 to 7.4 m along the edge. With a 1.6 m door it ends by 9 m, so
            // both wall pieces are at least 1 m long.
            float d = 1f + (float)r.NextDouble() * (room - door - 2f);
            if (alongZ)
            {
                l.Add(NavBox.FromMinMax(new Vector3(x - thick / 2, 0f, z), new Vector3(x + thick / 2, h, z + d)));
                l.Add(NavBox.FromMinMax(new Vector3(x - thick / 2, 0f, z + d + door), new Vector3(x + thick / 2, h, z + room)));
            }
            else
            {
                l.Add(NavBox.FromMinMax(new Vector3(x, 0f, z - thick / 2), new Vector3(x + d, h, z + thick / 2)));
                l.Add(NavBox.FromMinMax(new Vector3(x + d + door, 0f, z - thick / 2), new Vector3(x + room, h, z + thick / 2)));
            }
        }
    }
}

/*
 * Builds the static level that the ray benches query, using no random numbers, so it comes out
 * identical each time. Build goes through the cells, then the floor, then the outer wall, and the
 * local Box function creates and counts one object per call. The level spans 88 x 88 m from the
 * origin, and callers draw their ray origins from that same range.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

static class PrisonColliders
{
    /// <summary>A grid of 4 m cells with walls, bunks and tables, plus floors and an outer wall: about 2,000 boxes.</summary>
    public static int Build(GameWorld world)
    {
        int count = 0;
        void Box(Vector3 centre, Vector3 size)
        {
            var go = new GameObject(world, "box" + count) { isStatic = true };
            go.transform.position = centre;
            go.AddComponent<BoxCollider>(c => c.size = size);
            count++;
        }
        const int Cells = 22;
        const float Cell = 4f;
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                var o = new Vector3(i * Cell, 0, j * Cell);
                Box(o + new Vector3(Cell / 2, 1.5f, 0), new Vector3(Cell, 3f, 0.2f));          // north wall
                // The wall is 2.8 m long and centred, leaving 0.6 m open at both ends. Cells where
                // i + j divides by 3 get none, 162 of the 484.
                if ((i + j) % 3 != 0) Box(o + new Vector3(0, 1.5f, Cell / 2), new Vector3(0.2f, 3f, Cell - 1.2f)); // west wall, some with doorways
                Box(o + new Vector3(1f, 0.25f, 1.2f), new Vector3(0.9f, 0.5f, 2f));           // bunk
                Box(o + new Vector3(3f, 0.4f, 3f), new Vector3(0.8f, 0.8f, 0.8f));            // table
            }
        // A slab covers four cells in z, so six per column are needed for 22 cells; the last runs
        // from 80 to 96 m, past the outer wall.
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j += 4)
                Box(new Vector3(i * Cell + Cell / 2, -0.1f, j * Cell + 2 * Cell), new Vector3(Cell, 0.2f, 4 * Cell)); // floor slabs
        for (int k = 0; k < Cells; k++)
        {
            float along = k * Cell + Cell / 2;
            Box(new Vector3(along, 2f, Cells * Cell), new Vector3(Cell, 4f, 0.4f));
            Box(new Vector3(Cells * Cell, 2f, along), new Vector3(0.4f, 4f, Cell));
            Box(new Vector3(-0.2f, 2f, along), new Vector3(0.4f, 4f, Cell));
            Box(new Vector3(along, 2f, -0.2f), new Vector3(Cell, 4f, 0.4f));
        }
        // 1,774 boxes from the cells, 132 slabs and 88 outer wall pieces make 1,994.
        return count;
    }
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// Builds the prison from a few modular pieces: a block of six cells on both sides of a corridor,
/// the corridor on to the yard gate, and a fenced yard with a guard tower.
/// </summary>
public static class PrisonBuilder
{
    const float WallHeight = 4f;
    const float Wall = 0.3f;

    sealed class Kit
    {
        public readonly Material Concrete = new("concrete", new Color(0.62f, 0.6f, 0.56f), ProceduralTextures.Concrete(tint: new Color(0.85f, 0.84f, 0.8f))) { textureScale = new Vector2(2f, 2f) };
        public readonly Material Floor = new("floor", new Color(0.62f, 0.64f, 0.66f), ProceduralTextures.FloorTiles()) { textureScale = new Vector2(4f, 4f) };
        public readonly Material Bars = new("bars", new Color(0.3f, 0.32f, 0.36f));
        public readonly Material Bunk = new("bunk", new Color(0.55f, 0.36f, 0.2f), ProceduralTextures.Wood());
        public readonly Material Blanket = new("blanket", new Color(0.35f, 0.42f, 0.55f));
        public readonly Material Grass = new("yard", new Color(0.78f, 0.75f, 0.66f), ProceduralTextures.Concrete(tint: new Color(0.9f, 0.88f, 0.8f), seed: 5)) { textureScale = new Vector2(6f, 6f) };
        public readonly Material Fence = new("fence", new Color(0.5f, 0.52f, 0.55f));
        public readonly Material Stripe = new("stripe", new Color(1f, 1f, 1f), ProceduralTextures.HazardStripes());
    }

    public static GameObject Build(GameWorld world)
    {
        var kit = new Kit();
        var root = new GameObject(world, "Prison") { isStatic = true };

        // Cell block: floor, outer walls, six cells, the corridor between them.
        var block = Group(world, root, "CellBlock");
        StaticBox.Add(world, block, "Floor", new Vector3(0f, -0.05f, 14f), new Vector3(16f, 0.1f, 28f), kit.Floor);
        StaticBox.Add(world, block, "WallWest", new Vector3(-8f, WallHeight / 2, 14f), new Vector3(Wall, WallHeight, 28f), kit.Concrete);
        StaticBox.Add(world, block, "WallEast", new Vector3(8f, WallHeight / 2, 14f), new Vector3(Wall, WallHeight, 28f), kit.Concrete);
        StaticBox.Add(world, block, "WallSouth", new Vector3(0f, WallHeight / 2, 0f), new Vector3(16f, WallHeight, Wall), kit.Concrete);
        StaticBox.Add(world, block, "WallNorthW", new Vector3(-5f, WallHeight / 2, 28f), new Vector3(6f, WallHeight, Wall), kit.Concrete);
        StaticBox.Add(world, block, "WallNorthE", new Vector3(5f, WallHeight / 2, 28f), new Vector3(6f, WallHeight, Wall), kit.Concrete);
        StaticBox.Add(world, block, "Lintel", new Vector3(0f, 3.5f, 28f), new Vector3(4f, 1f, Wall), kit.Concrete);
        StaticBox.Add(world, block, "Ceiling", new Vector3(0f, WallHeight + 0.05f, 14f), new Vector3(16f, 0.1f, 28f), kit.Concrete);
        for (int i = 0; i < 3; i++)
        {
            Cell(world, block, kit, $"Cell{i + 1}", new Vector3(-5f, 0f, 4f + 4f * i), west: true);
            Cell(world, block, kit, $"Cell{i + 4}", new Vector3(5f, 0f, 4f + 4f * i), west: false);
        }
        for (int i = 0; i < 4; i++)
        {
            var lamp = new GameObject(world, $"CorridorLamp{i}", block.transform);
            lamp.transform.position = new Vector3(0f, 3.6f, 4f + 7f * i);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 8f; l.intensity = 0.9f; l.color = new Color(1f, 0.9f, 0.7f); l.shadows = false; });
        }

        // Yard: open ground, a fence round it, a guard tower and a few benches.
        var yard = Group(world, root, "Yard");
        StaticBox.Add(world, yard, "Ground", new Vector3(0f, -0.05f, 45f), new Vector3(30f, 0.1f, 34f), kit.Grass);
        StaticBox.Add(world, yard, "FenceWest", new Vector3(-15f, 1.5f, 45f), new Vector3(0.15f, 3f, 34f), kit.Fence);
        StaticBox.Add(world, yard, "FenceEast", new Vector3(15f, 1.5f, 45f), new Vector3(0.15f, 3f, 34f), kit.Fence);
        StaticBox.Add(world, yard, "FenceNorth", new Vector3(0f, 1.5f, 62f), new Vector3(30f, 3f, 0.15f), kit.Fence);
        StaticBox.Add(world, yard, "FenceSouthW", new Vector3(-11.5f, 1.5f, 28.2f), new Vector3(7f, 3f, 0.15f), kit.Fence);
        StaticBox.Add(world, yard, "FenceSouthE", new Vector3(11.5f, 1.5f, 28.2f), new Vector3(7f, 3f, 0.15f), kit.Fence);
        StaticBox.Add(world, yard, "GateLine", new Vector3(0f, 0.01f, 30f), new Vector3(4f, 0.02f, 0.6f), kit.Stripe, collide: false);
        StaticBox.Add(world, yard, "GymWall", new Vector3(0f, 2f, 60f), new Vector3(10f, 4f, 2f), kit.Concrete);
        for (int i = 0; i < 4; i++)
            StaticBox.Add(world, yard, $"TowerLeg{i}", new Vector3(12f + (i % 2) * 1.6f - 0.8f, 3f, 34f + (i / 2) * 1.6f - 0.8f), new Vector3(0.25f, 6f, 0.25f), kit.Fence);
        StaticBox.Add(world, yard, "TowerCabin", new Vector3(12f, 6.6f, 34f), new Vector3(2.6f, 1.2f, 2.6f), kit.Concrete);
        for (int i = 0; i < 4; i++)
        {
            // Floodlights on the fence keep the yard readable at night.
            var flood = new GameObject(world, $"Floodlight{i}", yard.transform);
            flood.transform.position = new Vector3(i % 2 == 0 ? -13f : 13f, 5f, i < 2 ? 36f : 54f);
            flood.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 18f; l.intensity = 0.8f; l.color = new Color(0.95f, 0.9f, 0.75f); l.shadows = false; });
        }
        for (int i = 0; i < 3; i++)
            StaticBox.Add(world, yard, $"Bench{i}", new Vector3(-8f + 8f * i, 0.45f, 50f), new Vector3(2.4f, 0.12f, 0.6f), kit.Bunk);
        return root;
    }

    static void Cell(GameWorld world, GameObject parent, Kit kit, string name, Vector3 centre, bool west)
    {
        var cell = Group(world, parent, name);
        float side = west ? -1f : 1f;
        // Back wall is the block's outer wall; the partitions and the barred front are the module.
        StaticBox.Add(world, cell, "PartitionA", centre + new Vector3(0f, WallHeight / 2, -2f), new Vector3(6f, WallHeight, 0.2f), kit.Concrete);
        StaticBox.Add(world, cell, "PartitionB", centre + new Vector3(0f, WallHeight / 2, 2f), new Vector3(6f, WallHeight, 0.2f), kit.Concrete);
        float front = centre.X - side * 3f;
        for (int i = 0; i < 9; i++)
        {
            float z = centre.Z - 1.8f + i * 0.45f;
            if (i is 4 or 5) continue; // the open door
            StaticBox.Add(world, cell, $"Bar{i}", new Vector3(front, 1.5f, z), new Vector3(0.07f, 3f, 0.07f), kit.Bars);
        }
        StaticBox.Add(world, cell, "BarTop", new Vector3(front, 3f, centre.Z), new Vector3(0.1f, 0.1f, 4f), kit.Bars, collide: false);
        StaticBox.Add(world, cell, "Bunk", centre + new Vector3(side * 1.8f, 0.5f, 1.2f), new Vector3(2f, 0.15f, 0.9f), kit.Bunk);
        StaticBox.Add(world, cell, "Blanket", centre + new Vector3(side * 1.8f, 0.6f, 1.2f), new Vector3(1.6f, 0.06f, 0.8f), kit.Blanket, collide: false);
        StaticBox.Add(world, cell, "Toilet", centre + new Vector3(side * 2.3f, 0.35f, -1.3f), new Vector3(0.5f, 0.7f, 0.5f), kit.Fence);
    }

    static GameObject Group(GameWorld world, GameObject parent, string name) => new(world, name, parent.transform) { isStatic = true };
}

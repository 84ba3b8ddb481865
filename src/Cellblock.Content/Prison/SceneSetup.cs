using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>The opening the small scenes share (engine demo, both sandboxes): ambient light and fog, a walled room, a sun.</summary>
public static class SceneSetup
{
    public static void Atmosphere(GameWorld world, Color ambient, float fogStart, float fogEnd)
    {
        var look = world.GetSystem<RenderRegistry>().Settings;
        look.ambientColor = ambient;
        look.fog = true;
        look.fogStart = fogStart;
        look.fogEnd = fogEnd;
    }

    /// <summary>
    /// A floor and four walls round the rectangle <paramref name="centre"/> ± <paramref name="half"/> (x, z), the walls'
    /// middles on its edges; returns the room's root for the scene's own fittings.
    /// </summary>
    public static GameObject WalledRoom(GameWorld world, string name, Vector2 centre, Vector2 half, float wallHeight, float wallThickness,
        Material floor, Material walls)
    {
        var room = new GameObject(world, name);
        float y = wallHeight / 2f;
        StaticBox.Add(world, room, "Floor", new Vector3(centre.X, -0.25f, centre.Y), new Vector3(half.X * 2, 0.5f, half.Y * 2), floor);
        StaticBox.Add(world, room, "Wall N", new Vector3(centre.X, y, centre.Y + half.Y), new Vector3(half.X * 2, wallHeight, wallThickness), walls);
        StaticBox.Add(world, room, "Wall S", new Vector3(centre.X, y, centre.Y - half.Y), new Vector3(half.X * 2, wallHeight, wallThickness), walls);
        StaticBox.Add(world, room, "Wall E", new Vector3(centre.X + half.X, y, centre.Y), new Vector3(wallThickness, wallHeight, half.Y * 2), walls);
        StaticBox.Add(world, room, "Wall W", new Vector3(centre.X - half.X, y, centre.Y), new Vector3(wallThickness, wallHeight, half.Y * 2), walls);
        return room;
    }

    /// <summary>A warm white directional sun at the given pitch and yaw (degrees).</summary>
    public static GameObject Sun(GameWorld world, float pitch, float yaw, float intensity)
    {
        var sun = new GameObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(pitch, yaw, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = intensity; l.color = new Color(1f, 0.96f, 0.9f); });
        return sun;
    }
}

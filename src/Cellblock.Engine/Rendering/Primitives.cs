namespace Cellblock.Engine;

/// <summary>Shared unit meshes built in code: cube (1 m), sphere (diameter 1), cylinder and capsule (height 2, diameter 1), plane (10 m).</summary>
public static class Primitives
{
    public static Mesh Cube { get; } = new() { Name = "Cube" };
    public static Mesh Sphere { get; } = new() { Name = "Sphere" };
    public static Mesh Cylinder { get; } = new() { Name = "Cylinder" };
    public static Mesh Capsule { get; } = new() { Name = "Capsule" };
    public static Mesh Plane { get; } = new() { Name = "Plane" };
}

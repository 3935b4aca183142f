using System.Numerics;

namespace Timberline.Engine;

/// <summary>Triangles in local space with texture coordinates; drawn as quads, two triangles at a time where they pair up.</summary>
public sealed class Mesh
{
    public Vector2[] Vertices { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    /// <summary>A rectangle of two triangles: vertices bottom-left, top-left, bottom-right, top-right.</summary>
    public static Mesh Quad(float halfWidth, float halfHeight) => new()
    {
        Vertices = [new(-halfWidth, -halfHeight), new(-halfWidth, halfHeight), new(halfWidth, -halfHeight), new(halfWidth, halfHeight)],
        Uv = [new(0f, 0f), new(0f, 1f), new(1f, 0f), new(1f, 1f)],
        Triangles = [0, 1, 2, 3, 2, 1],
    };
}

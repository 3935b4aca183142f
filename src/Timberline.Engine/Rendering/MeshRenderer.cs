using System.Numerics;

namespace Timberline.Engine;

/// <summary>Draws a mesh with a material (its colour is the tint, its main texture the texture).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    protected internal override void Draw(DrawContext context)
    {
        if (Mesh is not { } mesh || mesh.Triangles.Length < 3)
        {
            return;
        }

        Matrix3x2 world = Transform.WorldMatrix;
        int[] t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Two triangles sharing an edge (a, b, c) then (d, c, b) make the quad a-b-d-c; a lone one is a quad
            // with a repeated corner.
            int a = t[i];
            int b = t[i + 1];
            int c = t[i + 2];
            int d = c;
            if (i + 5 < t.Length && t[i + 4] == c && t[i + 5] == b)
            {
                d = t[i + 3];
                i += 3;
            }

            var corners = new Quad(
                Vector2.Transform(mesh.Vertices[a], world),
                Vector2.Transform(mesh.Vertices[b], world),
                Vector2.Transform(mesh.Vertices[d], world),
                Vector2.Transform(mesh.Vertices[c], world));
            Vector2 uvMin = UvOf(mesh, a);
            Vector2 uvMax = UvOf(mesh, d);
            var uv = new RectF(uvMin.X, uvMin.Y, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y);
            context.DrawQuad(Material?.MainTexture, uv, corners, Color.White, Material);
        }
    }

    private static Vector2 UvOf(Mesh mesh, int index) => index < mesh.Uv.Length ? mesh.Uv[index] : Vector2.Zero;
}

using System.Numerics;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Tests.Game.Scenes;

public class TiledShapesTests
{
    private static List<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < m.Indices.Length; i += 3) list.Add((m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]));
        return list;
    }

    [Fact]
    public void A_strip_cut_into_tiles_is_the_same_triangles_and_each_piece_stays_near_its_tile()
    {
        // Long enough to cross several tiles, curved so the cut points fall mid-arc.
        var path = new RoadPath(new Vector2(-700, -50), 80f).Straight(500).Arc(250, 120).Straight(600);
        var whole = new ShapeBuffer();
        whole.Ribbon(path, 3f, path.Length - 3f, -4f, 4f, 0.02f);
        var tiled = new TiledShapes();
        tiled.Ribbon(path, 3f, path.Length - 3f, -4f, 4f, 0.02f);

        var w = new TestWorld();
        var root = w.Create("Raiz");
        tiled.Build(w.Engine, root, "Asfalto", new Material("Asfalto", Rodovia.Platform.Maths.Color.White), castShadows: false);
        var pieces = new List<MeshRenderer>();
        w.Engine.FindComponents(pieces);

        Assert.True(pieces.Count >= 4, $"{pieces.Count} tiles");
        Assert.All(pieces, r => Assert.False(r.CastShadows));
        // Same triangles, same winding, none twice.
        var expected = Triangles(whole.ToMesh("inteiro"));
        var got = pieces.SelectMany(r => Triangles(r.Mesh!)).ToList();
        Assert.Equal(expected.Count, got.Count);
        Assert.Equal(expected.ToHashSet(), got.ToHashSet());
        // No piece reaches further than a segment and the strip's half width outside its own 300 m tile.
        foreach (var r in pieces)
        {
            var parts = r.Owner.Name.Split('_');
            float x0 = int.Parse(parts[1]) * 300f, z0 = int.Parse(parts[2]) * 300f, slack = 4f + 4f;
            Assert.InRange(r.Mesh!.BoundsMin.X, x0 - slack, x0 + 300f);
            Assert.InRange(r.Mesh.BoundsMax.X, x0, x0 + 300f + slack);
            Assert.InRange(r.Mesh.BoundsMin.Z, z0 - slack, z0 + 300f);
            Assert.InRange(r.Mesh.BoundsMax.Z, z0, z0 + 300f + slack);
        }
    }

    [Fact]
    public void Painted_shapes_carry_their_colours_in_their_vertices_and_unpainted_ones_none()
    {
        var red = new Rodovia.Platform.Maths.Color(1f, 0f, 0f);
        var green = new Rodovia.Platform.Maths.Color(0f, 1f, 0f);
        var plain = new ShapeBuffer();
        plain.Box(Matrix4x4.Identity, Vector3.Zero, Vector3.One);
        Assert.Null(plain.ToMesh("simples").Colors); // the material's colour alone

        var b = new ShapeBuffer();
        b.Box(Matrix4x4.Identity, Vector3.Zero, Vector3.One); // before any paint: white
        int first = b.VertexCount;
        b.Paint(green);
        b.Paint(red); // a second colour before any shape takes the place of the first
        b.Prism(Matrix4x4.Identity, 6, 1f, 0.5f, 0f, 2f);
        int second = b.VertexCount;
        b.Paint(green);
        b.Tri(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        var c = b.ToMesh("pintado").Colors!;
        Assert.Equal(b.VertexCount, c.Length);
        Assert.All(c[..first], v => Assert.Equal(Rodovia.Platform.Maths.Color.White, v));
        Assert.All(c[first..second], v => Assert.Equal(red, v));
        Assert.All(c[second..], v => Assert.Equal(green, v));
    }
}

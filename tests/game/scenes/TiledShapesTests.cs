/*
 * Checks the tiled geometry builder and the vertex colours of the plain shape buffer. The strip
 * test builds one ribbon twice, whole in a ShapeBuffer and cut in a TiledShapes, and compares the
 * triangles read back from the scene. The rectangle test measures the pieces directly for bounds,
 * facing, area and texture coordinates. Both read a piece's tile from its object's name, so they
 * depend on the form name_x_z and on a 300 m tile.
 */
using System.Numerics;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Tests.Game.Scenes;

public class TiledShapesTests
{
    /// <summary>
    /// Expands the index list into corner positions, three indices to a triangle, so meshes with
    /// different vertex numbering can be compared. Corner order is kept, so a flipped triangle, or
    /// one starting at another corner, counts as different.
    /// </summary>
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
        // The arguments must match the uncut ribbon's exactly, because the triangles are later
        // compared by exact float equality, with no tolerance.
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
        // The count is needed beside the set comparison, since sets would hide a triangle emitted
        // in two tiles.
        Assert.Equal(expected.Count, got.Count);
        Assert.Equal(expected.ToHashSet(), got.ToHashSet());
        // No piece reaches further than a segment and the strip's half width outside its own 300 m tile.
        foreach (var r in pieces)
        {
            // "Asfalto_-3_0" splits into the name, -3 and 0, giving a tile from x = -900 to -600.
            // An underscore in the name passed to Build would shift these parts.
            var parts = r.Owner.Name.Split('_');
            float x0 = int.Parse(parts[1]) * 300f, z0 = int.Parse(parts[2]) * 300f, slack = 4f + 4f;
            Assert.InRange(r.Mesh!.BoundsMin.X, x0 - slack, x0 + 300f);
            Assert.InRange(r.Mesh.BoundsMax.X, x0, x0 + 300f + slack);
            Assert.InRange(r.Mesh.BoundsMin.Z, z0 - slack, z0 + 300f);
            Assert.InRange(r.Mesh.BoundsMax.Z, z0, z0 + 300f + slack);
        }
    }

    // A rectangle inside one tile, one along a tile's edge, one across four tiles and one across many.
    [Theory]
    [InlineData(10f, 20f, 250f, 280f, 1)]
    [InlineData(0f, 0f, 300f, 300f, 1)]
    [InlineData(-50f, 250f, 40f, 320f, 4)]
    [InlineData(-1000f, -1000f, 1000f, 1000f, 64)]
    public void A_flat_rectangle_cut_into_tiles_covers_it_once_faces_up_and_keeps_its_texture_across_the_cuts(
        float x0, float z0, float x1, float z1, int tiles)
    {
        // Expected counts follow from cuts at multiples of 300: -50 to 40 by 250 to 320 crosses x
        // = 0 and z = 300, giving 2 × 2 = 4 pieces. From -1000 to 1000 the indices run from -4 to
        // 3, so 8 × 8 = 64. An edge lying exactly on 300 opens no further tile.
        var flat = new TiledShapes();
        flat.Flat(new Vector2(x0, z0), new Vector2(x1, z1), 0.5f);
        var w = new TestWorld();
        flat.Build(w.Engine, w.Create("Raiz"), "Chao", new Material("Chao", Rodovia.Platform.Maths.Color.White), castShadows: false);
        var pieces = new List<MeshRenderer>();
        w.Engine.FindComponents(pieces);

        Assert.Equal(tiles, pieces.Count);
        float area = 0f;
        foreach (var r in pieces)
        {
            var m = r.Mesh!;
            // Each piece within its own tile.
            var parts = r.Owner.Name.Split('_');
            float tx = int.Parse(parts[1]) * 300f, tz = int.Parse(parts[2]) * 300f;
            Assert.InRange(m.BoundsMin.X, tx, tx + 300f);
            Assert.InRange(m.BoundsMax.X, tx, tx + 300f);
            Assert.InRange(m.BoundsMin.Z, tz, tz + 300f);
            Assert.InRange(m.BoundsMax.Z, tz, tz + 300f);
            foreach (var (a, b, c) in Triangles(m))
            {
                // The cross product points up for the wanted winding, and its length is twice the
                // triangle's area.
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(n.Y > 0f, $"{r.Owner.Name} has a triangle facing down");
                area += n.Length() / 2f;
            }
            // The texture repeats every 6 m from the rectangle's corner, in every piece alike.
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                var v = m.Vertices[i];
                Assert.Equal(0.5f, v.Y);
                // U follows Z and V follows X, both measured from the rectangle's corner and not
                // the tile's. With x0 = -50, a vertex on the cut at x = 0 has V = 50 / 6 = 8.333
                // in both neighbours.
                Assert.Equal((v.Z - z0) / 6f, m.Uvs[i].X, 3);
                Assert.Equal((v.X - x0) / 6f, m.Uvs[i].Y, 3);
            }
        }
        // Summed area exposes gaps and overlaps. The tolerance grows with the size, 0.624 m² for
        // the 240 by 260 m case, to absorb float rounding.
        Assert.Equal((x1 - x0) * (z1 - z0), area, (x1 - x0) * (z1 - z0) * 1e-5f);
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
        // Vertex counts taken between shapes mark where each colour's run begins and ends in the
        // mesh's colour array.
        int first = b.VertexCount;
        b.Paint(green);
        b.Paint(red); // a second colour before any shape takes the place of the first
        b.Prism(Matrix4x4.Identity, 6, 1f, 0.5f, 0f, 2f);
        int second = b.VertexCount;
        b.Paint(green);
        b.Tri(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        // One late Paint call is enough to give the whole mesh a colour array, so the box drawn
        // before it must be filled in as white.
        var c = b.ToMesh("pintado").Colors!;
        Assert.Equal(b.VertexCount, c.Length);
        Assert.All(c[..first], v => Assert.Equal(Rodovia.Platform.Maths.Color.White, v));
        Assert.All(c[first..second], v => Assert.Equal(red, v));
        Assert.All(c[second..], v => Assert.Equal(green, v));
    }
}

/*
 * Checks generated meshes by their geometry: triangle winding, normals, texture coordinates,
 * bounds and sub-mesh ranges. The tests walk the index array three at a time and take the cross
 * product of two edges, whose direction gives the side a triangle faces. Where layout matters they
 * also read vertices at fixed positions in the arrays, so changing the order in which MeshBuilder
 * emits vertices breaks them even if the shape stays the same.
 */
using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Platform.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Closed => new() { "box", "cylinder", "sphere" };

    /// <summary>
    /// The box has three different side lengths, so mixed-up axes would not go unnoticed as they
    /// might in a cube. A name other than the first two gives the sphere.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        _ => MeshBuilder.Sphere(1f, 12),
    };

    /// <summary>Every triangle of a closed shape centred on the origin faces away from the centre, and agrees with its normals.</summary>
    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_shapes_face_outwards(string kind)
    {
        var m = Make(kind);
        int checkedTris = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.Length() < 1e-6f) continue; // the sphere's poles
            var centre = (a + b + c) / 3;
            // These shapes are convex with the origin inside, so the vector from the origin to a
            // triangle's middle points outwards, and a positive dot product means the face does
            // too.
            Assert.True(Vector3.Dot(cross, centre) > 0, $"{kind} triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(cross, m.Normals[m.Indices[i]]) > 0, $"{kind} triangle {i / 3} disagrees with its normal");
            checkedTris++;
        }
        // Keeps the test from passing because triangles were skipped as degenerate; 12 is what a
        // box has, two for each of six faces.
        Assert.True(checkedTris >= 12);
    }

    [Fact]
    public void Pictures_on_box_faces_and_cylinders_read_upright_from_outside()
    {
        var box = MeshBuilder.Box(new Vector3(2, 2, 2));
        // Seen from the front (looking along +Z at the −Z face): u grows to the right (+X), v downwards.
        for (int i = 0; i < box.Vertices.Length; i++)
        {
            if (box.Normals[i] != -Vector3.UnitZ) continue;
            Assert.Equal(box.Vertices[i].X > 0 ? 1f : 0f, box.Uvs[i].X);
            Assert.Equal(box.Vertices[i].Y > 0 ? 0f : 1f, box.Uvs[i].Y);
        }
        // Seen from +Z looking back (towards −Z), the viewer's right is −X: the cylinder's u grows that way.
        var cyl = MeshBuilder.Cylinder(1, 2, 16, caps: false);
        // A height of 2 centred on the origin puts the bottom edge at y = -1, and the wall starts
        // at +Z, facing the viewer described above.
        Assert.Equal(new Vector3(0, -1, 1), cyl.Vertices[0]);
        Assert.True(cyl.Vertices[2].X < 0 && cyl.Uvs[2].X > cyl.Uvs[0].X);
    }

    [Fact]
    public void Plane_and_strip_face_up_and_the_strip_follows_its_path_with_metre_uvs()
    {
        var plane = MeshBuilder.Plane(10, 20, 2, 4);
        // The path runs 10 m straight along +Z and then bends by 45 degrees, so winding is checked
        // across a corner as well.
        var strip = MeshBuilder.Strip(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20) }, width: 4, vPerMetre: 0.5f, lift: 0.01f);
        foreach (var m in new[] { plane, strip })
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var (a, b, c) = (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
            }
        // 2 × 4 cells with two triangles each.
        Assert.Equal(16, plane.TriangleCount);
        Assert.Equal(new Vector3(-2, 0.01f, 0), strip.Vertices[0]); // left edge when heading +Z is −X
        Assert.Equal(new Vector3(2, 0.01f, 0), strip.Vertices[1]);
        // Each path point gives a left and a right vertex, so index 2 is the left one of the
        // second point: 10 m along at 0.5 per metre is 5.
        Assert.Equal(5f, strip.Uvs[2].Y, 4);
        Assert.Equal(new Vector2(1, 0), strip.Uvs[1]);
    }

    [Fact]
    public void Merge_moves_parts_tints_them_and_groups_them_into_sub_meshes()
    {
        var box = MeshBuilder.Box(Vector3.One, Color.Red);
        // The part for sub-mesh 1 comes first on purpose: the result must be ordered by sub-mesh
        // and not by input. Two boxes of 36 indices fill 0 to 71, and the third follows from 72.
        // Colours multiply per channel, so red under a (0.5, 1, 1) tint becomes (0.5, 0, 0).
        var merged = MeshBuilder.Merge(new[]
        {
            MeshPart.At(box, new Vector3(10, 0, 0), Color.White, subMesh: 1),
            MeshPart.At(box, Vector3.Zero, new Vector3(0, 90, 0), new Vector3(2, 1, 1), new Color(0.5f, 1, 1), subMesh: 0),
            MeshPart.At(box, new Vector3(0, 5, 0), new Vector3(0, 0, 0), new Vector3(-1, 1, 1), subMesh: 0), // mirrored
        });
        Assert.Equal(72, merged.Vertices.Length);
        Assert.Equal(2, merged.SubMeshCount);
        Assert.Equal(new SubMesh(0, 72), merged.SubMeshes[0]);
        Assert.Equal(new SubMesh(72, 36), merged.SubMeshes[1]);
        // Sub-mesh 0 starts with the rotated, stretched box: 2 m wide along X becomes 2 m deep along Z.
        Assert.Equal(new Color(0.5f, 0, 0), merged.Colors![0]);
        // Bounds cover all three parts: z of ±1 comes from the box scaled first and turned after,
        // while the top at 5.5 and the right side at 10.5 come from the unit boxes moved to y = 5
        // and x = 10.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), merged.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 5.5f, 1f), merged.BoundsMax);
        // A negative scale on one axis reverses winding, so the mirrored part passes only if the
        // merge also swaps its triangles' index order to match the normals.
        for (int i = 0; i < merged.Indices.Length; i += 3)
        {
            var (a, b, c) = (merged.Vertices[merged.Indices[i]], merged.Vertices[merged.Indices[i + 1]], merged.Vertices[merged.Indices[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), merged.Normals[merged.Indices[i]]) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Bad_input_is_refused_with_a_reason()
    {
        // Assert.Throws wants the exact exception type, so an ArgumentOutOfRangeException would
        // not satisfy the checks for ArgumentException.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Strip(new[] { Vector3.Zero }, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1, 1, segments: 2));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Merge(Array.Empty<MeshPart>()));
        // Everything else here is consistent, three vertices and three valid indices, so only the
        // sub-mesh claiming 6 indices out of 3 can cause the refusal.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[3], new Vector3[3], new Vector2[3], new[] { 0, 1, 2 }, null, new[] { new SubMesh(0, 6) }));
        Assert.Contains("sub-mesh", ex.Message);
    }
}

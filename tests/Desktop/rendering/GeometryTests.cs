/*
 * Checks the chunks that MeshChunkWriter builds from engine meshes. Each test adds meshes to a new
 * writer with a world matrix, colour and tiling, calls FinishChunks once after the last Add, and
 * inspects the returned arrays. The winding test gets its meshes by name through Shapes and Shape,
 * while the others use geometry simple enough for counts, area and baked values to be worked out
 * by hand.
 */
using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The CPU side of getting engine meshes onto the GPU: winding, merging and splitting.</summary>
public class GeometryTests
{
    /// <summary>
    /// Each name here needs an arm in Shape, or the winding test throws ArgumentException for it.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder", "sphere", "torus", "tube", "ball" };

    private static Mesh Shape(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "plane" => Primitives.Plane(4, 4, 3, 3),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "sphere" => Primitives.Sphere(1f, 8, 12),
        "torus" => Primitives.Torus(2f, 0.4f),
        "tube" => Primitives.UnitTubeOf(3),
        "ball" => Primitives.UnitBallOf(3, 5),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        // The second and third matrices mirror an odd number of axes, which reverses the turn of a
        // triangle, so the writer has to swap its index order to keep the face on the side of its
        // normals.
        foreach (var world in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(-1, 1, 1), Matrix4x4.CreateScale(2, -3, 1) * Matrix4x4.CreateTranslation(5, 0, 0) })
        {
            var writer = new MeshChunkWriter(withColors: false);
            writer.Add(Shape(shape), world, Color.White, Vector2.One);
            foreach (var chunk in writer.FinishChunks())
            {
                for (int t = 0; t < chunk.Indices.Length; t += 3)
                {
                    int a = chunk.Indices[t], b = chunk.Indices[t + 1], c = chunk.Indices[t + 2];
                    var face = Vector3.Cross(chunk.Positions[b] - chunk.Positions[a], chunk.Positions[c] - chunk.Positions[a]);
                    if (face.LengthSquared() < 1e-12f)
                        continue; // degenerate triangles at the poles face nowhere
                    // Only the sign of the dot product matters, so the three normals are summed
                    // without being averaged or normalised.
                    var normal = chunk.Normals[a] + chunk.Normals[b] + chunk.Normals[c];
                    Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {t / 3} faces inwards under {world}");
                }
            }
        }
    }

    [Theory]
    [InlineData(600, 1)]    // 24 vertices a box
    [InlineData(2730, 1)]   // 65,520 vertices: still one chunk
    [InlineData(2731, 2)]   // 65,544 would not fit 16-bit indices
    [InlineData(3000, 2)]
    [InlineData(6000, 3)]
    public void Merged_boxes_fill_chunks_without_splitting_a_box(int boxes, int expectedChunks)
    {
        var box = Primitives.Box(Vector3.One);
        var writer = new MeshChunkWriter(withColors: true);
        for (int i = 0; i < boxes; i++)
            writer.Add(box, Matrix4x4.CreateTranslation(i * 2, 0, 0), Color.Red, Vector2.One);
        var chunks = writer.FinishChunks();

        Assert.Equal(expectedChunks, chunks.Count);
        // With 24 vertices and 36 indices a box, these totals show that nothing is dropped or
        // written twice.
        Assert.Equal(boxes * 24, chunks.Sum(c => c.Positions.Length));
        Assert.Equal(boxes * 36, chunks.Sum(c => c.Indices.Length));
        foreach (var c in chunks)
        {
            Assert.True(c.Positions.Length <= MeshChunkWriter.MaxVertices);
            // A remainder would mean that a box's vertices were divided between two chunks.
            Assert.Equal(0, c.Positions.Length % 24);
            Assert.All(c.Indices, i => Assert.True(i < c.Positions.Length));
        }
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_split_by_triangles()
    {
        var plane = Primitives.Plane(100, 100, 300, 300); // 90,601 vertices
        var writer = new MeshChunkWriter(withColors: false);
        writer.Add(plane, Matrix4x4.CreateTranslation(0, 7, 0), Color.White, Vector2.One);
        var chunks = writer.FinishChunks();

        Assert.True(chunks.Count >= 2);
        // Indices are counted rather than vertices, because triangles in different chunks may each
        // need their own copy of a shared vertex.
        Assert.Equal(plane.Indices.Length, chunks.Sum(c => c.Indices.Length));
        // Summing half of each cross product's length catches indices that stay in range but point
        // at the wrong vertices, since the pieces must still add up to the 100 by 100 plane.
        double area = 0;
        foreach (var c in chunks)
        {
            Assert.True(c.Positions.Length <= MeshChunkWriter.MaxVertices);
            Assert.All(c.Indices, i => Assert.True(i < c.Positions.Length));
            Assert.All(c.Positions, p => Assert.Equal(7f, p.Y));
            for (int t = 0; t < c.Indices.Length; t += 3)
                area += Vector3.Cross(c.Positions[c.Indices[t + 1]] - c.Positions[c.Indices[t]], c.Positions[c.Indices[t + 2]] - c.Positions[c.Indices[t]]).Length() / 2;
        }
        Assert.Equal(100.0 * 100.0, area, 1);
    }

    [Fact]
    public void Merging_bakes_position_normal_colour_and_tiling()
    {
        var mesh = new Mesh("tri", [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2], [new(0, 0), new(0, 1), new(1, 0)], [Color.White, new Color(0.5f, 1, 1), Color.White]);
        // Applied left to right: corner (1, 0, 0) is stretched to (2, 0, 0), turned to (0, 2, 0),
        // then moved to (10, 2, 0).
        var world = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var writer = new MeshChunkWriter(withColors: true);
        writer.Add(mesh, world, new Color(1, 0.5f, 0, 1), new Vector2(3, 2));
        var chunk = Assert.Single(writer.FinishChunks());

        Assert.Equal(new Vector3(10, 2, 0), chunk.Positions[2], new Vector3Comparer());
        Assert.Equal(-Vector3.UnitX, chunk.Normals[0], new Vector3Comparer()); // y up turned a quarter about z
        // The second vertex's (0, 1) times the tiling (3, 2) gives (0, 2).
        Assert.Equal(new Vector2(0, 2), chunk.Uvs[1]);
        // Bytes 4 to 7 are the second vertex, at four bytes each: (0.5, 1, 1) times the tint (1,
        // 0.5, 0) is (0.5, 0.5, 0), and 0.5 of 255 rounds to 128.
        Assert.Equal(new byte[] { 128, 128, 0, 255 }, chunk.Colors![4..8]);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

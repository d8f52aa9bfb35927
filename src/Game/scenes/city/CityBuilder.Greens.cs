using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Yards round the homes, plazas, parks and their trees.</summary>
public static partial class CityBuilder
{
    // ----- yards, plazas, parks, trees -----

    /// <summary>A lawn round a home, a little above the pavement, with a tree or two.</summary>
    private static void Yard(Transform parent, GroundRect lot, Random rng)
    {
        const float inset = 1.5f;
        CityKit.Box(parent, "yard", new Vector3(lot.Centre.X, CityLayout.GroundY + 0.17f, lot.Centre.Y),
            new Vector3(lot.Width - inset * 2f, 0.06f, lot.Depth - inset * 2f), YardGreen);
        int trees = rng.Next(2) + (rng.NextDouble() < 0.2 ? 1 : 0);
        for (int k = 0; k < trees; k++)
        {
            float x = (k & 1) == 0 ? lot.X0 + 4f : lot.X1 - 4f;
            float z = k < 1 ? lot.Z0 + 4f : lot.Z1 - 4f;
            Tree(parent, new Vector3(x, CityLayout.GroundY, z), 0.8f + 0.4f * (float)rng.NextDouble());
        }
    }

    private static readonly Color YardGreen = new(0.38f, 0.52f, 0.3f);

    private static void Plaza(Transform parent, GroundRect lot, Random rng, IReadOnlyList<Clearance> clearances)
    {
        CityKit.Box(parent, "plaza", new Vector3(lot.Centre.X, CityLayout.GroundY + 0.09f, lot.Centre.Y),
            new Vector3(lot.Width, 0.16f, lot.Depth), Color.White, texture: CityTextures.Paving,
            tiling: new Vector2(lot.Width / 16f, lot.Depth / 16f));
        // Lamps round the square.
        var mid = lot.Centre;
        if (!Kept(clearances, new Vector2(lot.X0 + 2f, mid.Y), 2f))
            CityKit.StreetLamp(parent, "plaza lamp", new Vector3(lot.X0 + 2f, CityLayout.GroundY, mid.Y), Vector2.UnitX, 6f, false);
        if (!Kept(clearances, new Vector2(lot.X1 - 2f, mid.Y), 2f))
            CityKit.StreetLamp(parent, "plaza lamp", new Vector3(lot.X1 - 2f, CityLayout.GroundY, mid.Y), -Vector2.UnitX, 6f, false);
        // Planters on the corners keep the middle open for cars to stop.
        float m = 4f;
        var corners = new[]
        {
            new Vector2(lot.X0 + m, lot.Z0 + m), new Vector2(lot.X1 - m, lot.Z0 + m),
            new Vector2(lot.X0 + m, lot.Z1 - m), new Vector2(lot.X1 - m, lot.Z1 - m),
        };
        foreach (var p in corners)
            if (rng.NextDouble() < 0.6 && !Kept(clearances, p, 6f))
                Tree(parent, new Vector3(p.X, CityLayout.GroundY, p.Y), 0.9f);
    }

    private static void Park(Transform parent, GroundRect block, Random rng, IReadOnlyList<Clearance> clearances)
    {
        CityKit.Box(parent, "lawn", new Vector3(block.Centre.X, CityLayout.GroundY + 0.07f, block.Centre.Y),
            new Vector3(block.Width, 0.14f, block.Depth), Grass);
        // Cross paths.
        CityKit.Box(parent, "path", new Vector3(block.Centre.X, CityLayout.GroundY + 0.1f, block.Centre.Y),
            new Vector3(block.Width, 0.14f, 4f), PlazaStone);
        CityKit.Box(parent, "path", new Vector3(block.Centre.X, CityLayout.GroundY + 0.1f, block.Centre.Y),
            new Vector3(4f, 0.14f, block.Depth), PlazaStone);
        int n = 7 + rng.Next(6);
        for (int k = 0; k < n; k++)
        {
            float x = block.X0 + 5f + (float)rng.NextDouble() * (block.Width - 10f);
            float z = block.Z0 + 5f + (float)rng.NextDouble() * (block.Depth - 10f);
            // Keep off the paths and out of kept-clear ground.
            if (MathF.Abs(x - block.Centre.X) < 5f || MathF.Abs(z - block.Centre.Y) < 5f)
                continue;
            if (!Kept(clearances, new Vector2(x, z), 3f))
                Tree(parent, new Vector3(x, CityLayout.GroundY, z), 0.9f + (float)rng.NextDouble() * 0.6f);
        }
        // A pond in the bigger parks.
        if (rng.NextDouble() < 0.5)
            CityKit.Cylinder(parent, "pond", new Vector3(block.Centre.X + block.Width * 0.22f, CityLayout.GroundY + 0.05f,
                block.Centre.Y - block.Depth * 0.22f), 9f, 0.16f, new Color(0.2f, 0.42f, 0.55f));
    }

    private static readonly Color Bark = new(0.36f, 0.25f, 0.16f);
    private static readonly Color[] Leaves = { new(0.2f, 0.45f, 0.18f), new(0.28f, 0.5f, 0.2f), new(0.18f, 0.38f, 0.2f) };

    private static void Tree(Transform parent, Vector3 foot, float size)
    {
        // Trunks and crowns are most of the city's vertices: their detail follows the quality level.
        var detail = Device_Spec.Detail;
        // Far away (see CityDetail.FarDetail) both take simpler shapes of the same size.
        CityKit.Cylinder(parent, "tree", foot, 0.35f * size, 3.2f * size, Bark, sides: detail.PostSides)
            .WithFarMesh(CityKit.FarPost);
        int leaf = (int)(MathF.Abs(foot.X * 7f + foot.Z * 13f)) % Leaves.Length;
        // A crown a little taller than wide.
        var crown = CityKit.Sphere(parent, "crown", foot + new Vector3(0, 5f * size, 0), 2.4f * size, Leaves[leaf],
            rings: detail.CrownRings, segments: detail.CrownSegments)
            .WithFarMesh(CityKit.FarBall);
        crown.Transform.LocalScale = new Vector3(4.8f, 6f, 4.8f) * size;
    }
}

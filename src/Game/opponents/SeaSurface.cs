using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The sea as the player sees it: one grid that travels with the camera, fine under it and coarser in rings
/// further out, to beyond the edge of the play area. Its heights are the sea's slow swell (the one
/// <see cref="Waves"/> gives the sea object) plus four wind waves; their normals come straight from the wave
/// function, so no frame recalculates normals from the triangles. Wind waves too short for the grid where they
/// stand fade out there, so the far sea neither flickers nor shows facets. Each vertex is coloured as water: deep
/// blue looking down, the sky's colour at a grazing angle, and the sun's glint.
/// </summary>
public sealed partial class SeaSurface : Component
{
    /// <summary>Vertices on each side of the middle vertex, along each axis.</summary>
    public const int HalfSide = 32;

    /// <summary>Vertices along each side.</summary>
    public const int Side = 2 * HalfSide + 1;

    /// <summary>Spacing of the fine middle, in metres, with the camera low.</summary>
    public const float FineSpacing = 1.5f;

    /// <summary>Rows of fine spacing on each side of the middle.</summary>
    public const int FineRows = 12;

    /// <summary>How far the grid reaches from its middle, in metres, with the camera low.</summary>
    public const float Reach = 3200f;

    /// <summary>Width of one tile of the ripple texture, in metres, with the camera low (it grows with the grid).</summary>
    public const float Tile = 12f;

    /// <summary>Height of the wave tops above the mean surface at most, in metres (swell and wind waves).</summary>
    public const float MaxRise = 3.5f;

    // ----- set in the scene -----
    /// <summary>The sea object whose swell this surface follows (its <see cref="Waves"/> and transform).</summary>
    public Waves swell = null!;

    private Mesh mesh = null!;
    private readonly float[] offsets = BuildOffsets();
    // Rows of per-column values are padded to whole vectors, so a row is worked on several columns at a time.
    private static readonly int Lanes = (Side + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
    private readonly float[] cellCol = new float[Side];
    private readonly float[] columnX = new float[Lanes];
    private readonly float[] fade = new float[Lanes * 4];
    private readonly float[] fadeRow = new float[Side * 4];
    private readonly float[] sinCol = new float[Lanes * 5], cosCol = new float[Lanes * 5];
    private readonly float[] sinRow = new float[Side * 5], cosRow = new float[Side * 5];
    private readonly float[] rowH = new float[Lanes], rowDx = new float[Lanes], rowDz = new float[Lanes];
    private const int ShadeEvery = 4;
    private int shadeTurn;
    private readonly int[] waveFrom = new int[4], waveTo = new int[4], keptFrom = new int[4], keptTo = new int[4];
    private readonly float[] rowR = new float[Lanes], rowG = new float[Lanes], rowB = new float[Lanes];
    private Light? sun;

    public Mesh Mesh => mesh;

    /// <summary>The grid's scale: 1 with the camera low, doubling as it climbs, so the rings keep their look.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnWake()
    {
        int n = Side * Side;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            normals[i] = Vector3.UnitY;
            colors[i] = new Color(Deep.X, Deep.Y, Deep.Z);
        }
        var indices = new int[(Side - 1) * (Side - 1) * 6];
        int k = 0;
        for (int z = 0; z < Side - 1; z++)
        {
            for (int x = 0; x < Side - 1; x++)
            {
                int a = z * Side + x, b = a + 1, c = a + Side, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        // Ripples too small for any grid come from a texture that repeats every tile, laid in the sea's own
        // coordinates: the grid moves by whole tiles, so the ripples stay where they are on the water.
        var uvs = new Vector2[n];
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
                uvs[z * Side + x] = new Vector2(offsets[x] / Tile, offsets[z] / Tile);
        mesh = new Mesh("sea surface", vertices, normals, indices, uvs, colors);
        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Color.White) { Texture = Ripples.Value };
        renderer.CastShadows = false;
        Lay(1f);
    }

    protected override void OnLateFrame()
    {
        // Only a viewer sees the surface; the rules never read it (the swell they float on is its own object).
        var rendering = GameEngine.Current.Rendering;
        var camera = rendering.MainCamera;
        if (!rendering.HasViewer || camera is null || swell is null)
            return;
        var eye = camera.Transform.Position;
        float seaY = swell.Transform.Position.Y;

        // Higher up the rings widen, in whole doublings so the grid does not swim as the camera climbs.
        float above = MathF.Max(0f, eye.Y - seaY);
        float scale = above < 15f ? 1f : above < 50f ? 2f : 4f;
        if (scale != Scale)
            Lay(scale);

        // The grid's middle under the camera, on whole ripple tiles (a whole number of fine cells), so the near
        // sea and its ripples stand still.
        float tile = Tile * scale;
        float cx = MathF.Round(eye.X / tile) * tile;
        float cz = MathF.Round(eye.Z / tile) * tile;
        Transform.Position = new Vector3(cx, seaY, cz);
        Write(cx, cz, eye, seaY);
        mesh.MarkChanged();
    }

    /// <summary>The surface's height above the mean sea at a world point, as last written (for tests).</summary>
    internal float HeightNear(float worldX, float worldZ)
    {
        var p = Transform.Position;
        int x = Nearest(worldX - p.X), z = Nearest(worldZ - p.Z);
        return mesh.Vertices[z * Side + x].Y;
    }

    private int Nearest(float o)
    {
        int best = 0;
        for (int i = 1; i < Side; i++)
            if (MathF.Abs(offsets[i] * Scale - o) < MathF.Abs(offsets[best] * Scale - o))
                best = i;
        return best;
    }
}

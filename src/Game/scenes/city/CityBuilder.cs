using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Builds the city by the sea: the island's ground and quay walls, the street grid with lane markings,
/// blocks of buildings with lit windows (taller towards downtown), parks with trees, plazas, piers, boats,
/// a lighthouse, the animated sea and the water volumes under it.
/// </summary>
public static partial class CityBuilder
{
    /// <summary>What the builder made, for tests and the scene's own checks.</summary>
    public sealed class Result
    {
        public SceneObject Root = null!;
        public SceneObject Water = null!;
        public SceneObject Surface = null!;
        public readonly List<SceneObject> Buildings = new();
        public readonly List<BuildingTopLight> TopLights = new();
        public readonly List<SceneObject> WaterVolumes = new();
        public float TallestBuilding;
    }

    private static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    private static readonly Color Pavement = new(0.62f, 0.61f, 0.58f);
    private static readonly Color Concrete = new(0.58f, 0.56f, 0.52f);
    private static readonly Color Grass = new(0.33f, 0.55f, 0.27f);
    private static readonly Color PlazaStone = new(0.74f, 0.69f, 0.6f);
    private static readonly Color SeaBlue = new(0.1f, 0.36f, 0.55f);

    private static readonly Color[] OfficeTints =
    {
        new(0.62f, 0.74f, 0.88f), new(0.52f, 0.66f, 0.74f), new(0.78f, 0.8f, 0.84f), new(0.6f, 0.7f, 0.66f),
        new(0.72f, 0.66f, 0.58f),
    };

    private static readonly Color[] HomeTints =
    {
        new(0.95f, 0.87f, 0.72f), new(0.88f, 0.58f, 0.45f), new(0.97f, 0.94f, 0.86f), new(0.96f, 0.88f, 0.6f),
        new(0.92f, 0.72f, 0.64f), new(0.74f, 0.83f, 0.92f), new(0.85f, 0.9f, 0.8f),
    };

    private static readonly Color[] MidTints =
    {
        new(0.78f, 0.78f, 0.8f), new(0.74f, 0.45f, 0.36f), new(0.88f, 0.8f, 0.64f), new(0.66f, 0.7f, 0.78f),
        new(0.9f, 0.9f, 0.88f),
    };

    /// <summary>Number of sea vertices along each side (the sea is one square grid mesh).</summary>
    public const int SeaVertices = 16;

    public static Result Build(IReadOnlyList<Clearance> clearances, int seed = 1234)
    {
        var result = new Result();
        // The quality level's draw distance and static piece size, also when a level starts without the menu.
        Device_Spec.ApplyDetail();
        var rng = new Random(seed);
        var root = new SceneObject("City");
        result.Root = root;
        var t = root.Transform;

        Sky();
        Ground(t);
        Streets(t);
        Blocks(t, clearances, rng, result);
        Shore(t, rng);
        Sea(result);
        return result;
    }

    private static void Sky()
    {
        var s = GameEngine.Current.Rendering.Settings;
        s.SkyTop = new Color(0.3f, 0.52f, 0.85f);
        s.SkyHorizon = new Color(0.86f, 0.84f, 0.8f);
        s.AmbientSky = new Color(0.55f, 0.6f, 0.7f);
        s.AmbientGround = new Color(0.34f, 0.31f, 0.28f);
        s.FogColor = new Color(0.8f, 0.82f, 0.84f);
        s.FogDensity = 0.0006f;
        s.Fog = true;

        var sun = new SceneObject("Sun");
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Color = new Color(1f, 0.93f, 0.8f);
        l.Intensity = 0.95f;
        sun.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f)), Vector3.UnitY);
    }

    // ----- the sea -----

    private static void Sea(Result result)
    {
        var c = CityLayout.Centre;
        var water = new SceneObject("Sea");
        // One grid mesh of SeaVertices x SeaVertices in local units of one per cell, stretched over the play
        // area; its height is scaled down so the waves swell by under a unit in the world.
        int cells = SeaVertices - 1;
        const float span = 4600f;
        water.Transform.Position = new Vector3(c.X, CityLayout.SeaY, c.Z);
        water.Transform.LocalScale = new Vector3(span / (cells * 0.5f), 0.12f, span / (cells * 0.5f));
        var r = water.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(cells * 0.5f, cells * 0.5f, cells, cells, "sea");
        r.Material = new Material(SeaBlue);
        r.CastShadows = false;
        var waves = water.AddComponent<Waves>();
        result.Water = water;

        // What the player sees of it: a finer surface that follows the camera and rides the same swell. The
        // coarse grid above keeps moving (and keeps its size for the game) but is not drawn.
        r.Enabled = false;
        var surface = new SceneObject("Sea surface");
        surface.Transform.Position = new Vector3(c.X, CityLayout.SeaY, c.Z);
        surface.AddComponent<MeshRenderer>();
        surface.AddComponent<SeaSurface>().swell = waves;
        result.Surface = surface;

        // The water volumes: everything below the surface outside the land.
        var isl = CityLayout.Island;
        var bay = CityLayout.Bay;
        var volumes = new SceneObject("Water volumes").Transform;
        float half = span * 0.5f;
        float x0 = c.X - half, x1 = c.X + half, z0 = c.Z - half, z1 = c.Z + half;
        void Volume(string name, float ax, float az, float bx, float bz)
        {
            const float bottom = -40f;
            float top = CityLayout.WaterTriggerTop;
            var go = new SceneObject(name, volumes) { Tag = "water" };
            go.Transform.Position = new Vector3((ax + bx) * 0.5f, (top + bottom) * 0.5f, (az + bz) * 0.5f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(bx - ax, top - bottom, bz - az);
            box.IsTrigger = true;
            result.WaterVolumes.Add(go);
        }
        Volume("water north", x0, isl.Z1, x1, z1);
        Volume("water south", x0, z0, x1, isl.Z0);
        Volume("water west", x0, isl.Z0, isl.X0, isl.Z1);
        Volume("water east", isl.X1, isl.Z0, x1, isl.Z1);
        Volume("water bay", bay.X0, bay.Z0, bay.X1, bay.Z1);
    }
}

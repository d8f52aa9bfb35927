using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Builds the city by the sea: the island's ground and quay walls, the street grid with lane markings,
/// blocks of buildings with lit windows (taller towards downtown), parks with trees, plazas, piers, boats,
/// a lighthouse, the animated sea and the water volumes under it.
/// </summary>
public static class CityBuilder
{
    /// <summary>What the builder made, for tests and the scene's own checks.</summary>
    public sealed class Result
    {
        public SceneObject Root = null!;
        public SceneObject Water = null!;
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
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f)), Vector3.UnitY);
    }

    // ----- ground, quays -----

    private static void Ground(Transform parent)
    {
        var g = new SceneObject("Ground", parent).Transform;
        const float bottom = -20f;
        for (int i = 0; i < CityLayout.Land.Length; i++)
        {
            var r = CityLayout.Land[i];
            float h = CityLayout.GroundY - bottom;
            CityKit.Box(g, "ground " + i, new Vector3(r.Centre.X, bottom + h * 0.5f, r.Centre.Y),
                new Vector3(r.Width, h, r.Depth), Asphalt, collider: true, tag: CityKit.TerrainTag);
        }
    }

    /// <summary>The quay: a concrete wall round the island whose top is a low kerb at the water's edge.</summary>
    private static void Shore(Transform parent, Random rng)
    {
        var s = new SceneObject("Shore", parent).Transform;
        var isl = CityLayout.Island;
        var bay = CityLayout.Bay;
        const float w = 1.6f, top = CityLayout.GroundY + 0.7f, bottom = -6f;
        float hgt = top - bottom, cy = bottom + hgt * 0.5f;
        void Wall(string name, float x0, float z0, float x1, float z1)
        {
            var c = new Vector3((x0 + x1) * 0.5f, cy, (z0 + z1) * 0.5f);
            var size = new Vector3(MathF.Max(MathF.Abs(x1 - x0), w), hgt, MathF.Max(MathF.Abs(z1 - z0), w));
            CityKit.Box(s, name, c, size, Concrete, collider: true, tag: CityKit.TerrainTag);
        }
        float o = w * 0.5f;
        Wall("quay west", isl.X0 - o, isl.Z0 - w, isl.X0 - o, BeachZ0);
        Wall("quay west", isl.X0 - o, BeachZ1, isl.X0 - o, isl.Z1 + w);
        Beach(s, rng);
        Wall("quay east", isl.X1 + o, isl.Z0 - w, isl.X1 + o, isl.Z1 + w);
        Wall("quay north", isl.X0, isl.Z1 + o, isl.X1, isl.Z1 + o);
        Wall("quay south west", isl.X0, isl.Z0 - o, bay.X0, isl.Z0 - o);
        Wall("quay south east", bay.X1, isl.Z0 - o, isl.X1, isl.Z0 - o);
        Wall("quay bay west", bay.X0 + o, bay.Z0 - w, bay.X0 + o, bay.Z1);
        Wall("quay bay east", bay.X1 - o, bay.Z0 - w, bay.X1 - o, bay.Z1);
        Wall("quay bay head", bay.X0 + w, bay.Z1 - o, bay.X1 - w, bay.Z1 - o);

        // Railings along the promenade: posts with a rail, drawn only (the kerb stops cars).
        Piers(s);
        Boats(s, rng);
        Lighthouse(s, new Vector3(1500f + 95f, CityLayout.GroundY, 300f));
    }

    // The beach on the west shore, between these two z values.
    private const float BeachZ0 = 150f, BeachZ1 = 1050f;

    /// <summary>A sand slope from the promenade down into the sea, with parasols.</summary>
    private static void Beach(Transform parent, Random rng)
    {
        var b = new SceneObject("Beach", parent).Transform;
        float x0 = CityLayout.Island.X0;
        const float run = 90f, depth = 5f;
        float zc = (BeachZ0 + BeachZ1) * 0.5f, len = BeachZ1 - BeachZ0;
        var a = new Vector3(x0 + 1f, CityLayout.GroundY, zc);
        var e = new Vector3(x0 - run, -depth, zc);
        var f = Vector3.Normalize(e - a);
        var rot = Transform.LookRotation(f, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float slope = Vector3.Distance(a, e);
        CityKit.Box(b, "sand", (a + e) * 0.5f - up * 1f, new Vector3(len, 2f, slope), new Color(0.78f, 0.7f, 0.5f),
            collider: true, tag: CityKit.TerrainTag, rotation: rot);
        // Parasols on the dry upper half.
        var colours = new[] { new Color(0.9f, 0.2f, 0.15f), new Color(0.15f, 0.45f, 0.85f), new Color(0.95f, 0.8f, 0.15f) };
        float drop = (CityLayout.GroundY + depth) / run;
        for (int k = 0; k < 30; k++)
        {
            float dx = 8f + (float)rng.NextDouble() * 30f;
            float z = BeachZ0 + 20f + (float)rng.NextDouble() * (len - 40f);
            var foot = new Vector3(x0 - dx, CityLayout.GroundY - dx * drop, z);
            CityKit.Cylinder(b, "parasol pole", foot, 0.1f, 3.4f, new Color(0.9f, 0.9f, 0.88f));
            CityKit.Cylinder(b, "parasol", foot + new Vector3(0, 3.3f, 0), 2.4f, 0.3f, colours[k % colours.Length]);
        }
    }

    private static void Piers(Transform parent)
    {
        var deck = new Color(0.55f, 0.42f, 0.3f);
        var pile = new Color(0.3f, 0.26f, 0.22f);
        void Pier(string name, Vector2 from, Vector2 dir, float length, float width)
        {
            var p = new SceneObject(name, parent).Transform;
            var c = from + dir * (length * 0.5f);
            var size = MathF.Abs(dir.X) > 0.5f ? new Vector3(length, 1f, width) : new Vector3(width, 1f, length);
            CityKit.Box(p, "deck", new Vector3(c.X, CityLayout.GroundY - 0.5f, c.Y), size, deck, collider: true,
                tag: CityKit.TerrainTag);
            for (float d = 10f; d < length; d += 16f)
            {
                var q = from + dir * d;
                var side = new Vector2(-dir.Y, dir.X) * (width * 0.5f - 0.8f);
                foreach (var sgn in new[] { -1f, 1f })
                {
                    var at = q + side * sgn;
                    CityKit.Cylinder(p, "pile", new Vector3(at.X, -4f, at.Y), 0.6f, CityLayout.GroundY + 3.5f, pile);
                }
                // A lamp every other span.
                if (((int)(d / 16f) & 1) == 0)
                {
                    var at = q + side;
                    CityKit.StreetLamp(p, "pier lamp", new Vector3(at.X, CityLayout.GroundY, at.Y), -Vector2.Normalize(side), 6f, false);
                }
            }
        }
        var isl = CityLayout.Island;
        Pier("pier north", new Vector2(-300f, isl.Z1 + 1.6f), Vector2.UnitY, 140f, 14f);
        Pier("pier north east", new Vector2(700f, isl.Z1 + 1.6f), Vector2.UnitY, 100f, 12f);
        Pier("pier east", new Vector2(isl.X1 + 1.6f, 300f), Vector2.UnitX, 90f, 16f);
        Pier("pier bay", new Vector2(750f, CityLayout.Bay.Z1 - 1.6f), -Vector2.UnitY, 150f, 12f);
        Pier("pier west", new Vector2(isl.X0 - 1.6f, 600f), -Vector2.UnitX, 110f, 12f);
    }

    private static void Boats(Transform parent, Random rng)
    {
        var spots = new[]
        {
            new Vector3(-250f, 0f, 1540f), new Vector3(-360f, 0f, 1580f), new Vector3(760f, 0f, 1520f),
            new Vector3(1640f, 0f, 150f), new Vector3(1700f, 0f, 520f), new Vector3(700f, 0f, -700f),
            new Vector3(820f, 0f, -780f), new Vector3(-1250f, 0f, 700f), new Vector3(-1300f, 0f, -300f),
            new Vector3(300f, 0f, -1050f), new Vector3(1200f, 0f, -1000f), new Vector3(-600f, 0f, 1750f),
        };
        var hulls = new[] { new Color(0.92f, 0.92f, 0.9f), new Color(0.75f, 0.15f, 0.12f), new Color(0.15f, 0.25f, 0.45f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var b = new SceneObject("boat " + i, parent).Transform;
            float yaw = (float)rng.NextDouble() * 360f;
            var rot = Transform.FromEuler(0, yaw, 0);
            float len = 10f + (float)rng.NextDouble() * 18f;
            var hull = hulls[i % hulls.Length];
            var at = spots[i];
            CityKit.Box(b, "hull", at + new Vector3(0, 0.6f, 0), new Vector3(len * 0.32f, 2.4f, len), hull, rotation: rot);
            CityKit.Box(b, "deck house", at + new Vector3(0, 2.6f, 0) + Vector3.Transform(new Vector3(0, 0, -len * 0.12f), rot),
                new Vector3(len * 0.22f, 1.8f, len * 0.35f), new Color(0.95f, 0.95f, 0.95f), rotation: rot);
            CityKit.Box(b, "bow", at + new Vector3(0, 0.6f, 0) + Vector3.Transform(new Vector3(0, 0, len * 0.5f), rot),
                new Vector3(len * 0.23f, 2.4f, len * 0.23f), hull, rotation: rot * Transform.FromEuler(0, 45f, 0));
        }
    }

    private static void Lighthouse(Transform parent, Vector3 foot)
    {
        var lh = new SceneObject("Lighthouse", parent).Transform;
        for (int i = 0; i < 6; i++)
        {
            var c = (i & 1) == 0 ? new Color(0.95f, 0.95f, 0.93f) : new Color(0.8f, 0.12f, 0.1f);
            CityKit.Cylinder(lh, "band", foot + new Vector3(0, i * 4.5f, 0), 3.2f - i * 0.2f, 4.5f, c);
        }
        CityKit.Cylinder(lh, "lamp room", foot + new Vector3(0, 27f, 0), 2.2f, 2.6f, new Color(1f, 0.95f, 0.7f), emission: 1f);
        CityKit.Cylinder(lh, "cap", foot + new Vector3(0, 29.6f, 0), 2.6f, 1f, new Color(0.15f, 0.15f, 0.15f));
    }

    // ----- streets -----

    private static void Streets(Transform parent)
    {
        var s = new SceneObject("Streets", parent).Transform;
        const float y = CityLayout.GroundY + 0.02f;
        var isl = CityLayout.Island;
        // Dashed centre lines, clipped to the land pieces so none crosses the bay.
        for (int i = 1; i < CityLayout.BlocksX; i++)
        {
            float x = CityLayout.StreetX(i);
            foreach (var r in CityLayout.Land)
            {
                if (x <= r.X0 || x >= r.X1)
                    continue;
                float len = r.Depth - 4f;
                CityKit.Box(s, "lane", new Vector3(x, y, r.Centre.Y), new Vector3(len, 0.04f, 0.5f), Color.White,
                    rotation: Transform.FromEuler(0, 90f, 0), texture: CityTextures.Dashes, tiling: new Vector2(len / 9f, 1f));
            }
        }
        for (int j = 1; j < CityLayout.BlocksZ; j++)
        {
            float z = CityLayout.StreetZ(j);
            foreach (var r in CityLayout.Land)
            {
                if (z <= r.Z0 || z >= r.Z1)
                    continue;
                float len = r.Width - 4f;
                CityKit.Box(s, "lane", new Vector3(r.Centre.X, y, z), new Vector3(len, 0.04f, 0.5f), Color.White,
                    texture: CityTextures.Dashes, tiling: new Vector2(len / 9f, 1f));
            }
        }
        // The waterfront promenade: a paved strip round the island's edge.
        const float pw = 8f;
        var pave = new Color(0.7f, 0.66f, 0.58f);
        CityKit.Box(s, "promenade north", new Vector3(isl.Centre.X, y, isl.Z1 - pw * 0.5f), new Vector3(isl.Width, 0.1f, pw), pave);
        CityKit.Box(s, "promenade west", new Vector3(isl.X0 + pw * 0.5f, y, isl.Centre.Y), new Vector3(pw, 0.1f, isl.Depth), pave);
        CityKit.Box(s, "promenade east", new Vector3(isl.X1 - pw * 0.5f, y, isl.Centre.Y), new Vector3(pw, 0.1f, isl.Depth), pave);
    }

    // ----- blocks -----

    private enum Use { Buildings, Park, Plaza }

    private static void Blocks(Transform parent, IReadOnlyList<Clearance> clearances, Random rng, Result result)
    {
        var b = new SceneObject("Blocks", parent).Transform;
        var tops = new List<(SceneObject go, Vector3 top)>();
        for (int j = 0; j < CityLayout.BlocksZ; j++)
        {
            for (int i = 0; i < CityLayout.BlocksX; i++)
            {
                var block = CityLayout.Block(i, j);
                var c = block.Centre;
                if (!CityLayout.IsLand(c.X, c.Y) || CityLayout.Bay.DistanceTo(c) < 1f)
                    continue;
                block = ClipToLand(block);
                c = block.Centre;
                var use = Use.Buildings;
                if (CityLayout.IsCentralPark(i, j))
                    use = Use.Park;
                else if (rng.NextDouble() < 0.07)
                    use = Use.Park;
                float cap = CityLayout.TallestBuilding;
                foreach (var cl in clearances)
                    if (cl.Touches(block))
                        cap = MathF.Min(cap, cl.MaxHeight);
                var blockRoot = new SceneObject($"block {i},{j}", b).Transform;
                switch (use)
                {
                    case Use.Park:
                        Park(blockRoot, block, rng, clearances);
                        break;
                    default:
                        Pavement2(blockRoot, block, Pavement);
                        BuildingsOn(blockRoot, block, cap, clearances, rng, result, tops);
                        break;
                }
            }
        }
        // The tallest towers carry a pulsing light on top.
        tops.Sort((a, c) => c.top.Y.CompareTo(a.top.Y));
        int lights = Math.Min(28, tops.Count);
        for (int k = 0; k < lights; k++)
        {
            var (go, top) = tops[k];
            CityKit.Cylinder(go.Transform, "mast", top, 0.25f, 6f, new Color(0.3f, 0.3f, 0.32f));
            var beaconAt = top + new Vector3(0, 6.4f, 0);
            CityKit.Sphere(go.Transform, "beacon", beaconAt, 0.7f, new Color(1f, 0.15f, 0.1f), emission: 1f);
            var light = CityKit.PointLight(go.Transform, "top light", beaconAt, new Color(1f, 0.25f, 0.15f), 0f, 40f);
            var pulse = light.SceneObject.AddComponent<BuildingTopLight>();
            pulse.light = light;
            result.TopLights.Add(pulse);
        }
    }

    /// <summary>Whether a spot lies in ground kept empty (a start deck, a parking bay, under a ring).</summary>
    private static bool Kept(IReadOnlyList<Clearance> clearances, Vector2 p, float margin)
    {
        var r = new GroundRect(p.X - margin, p.Y - margin, p.X + margin, p.Y + margin);
        foreach (var cl in clearances)
            if (cl.MaxHeight <= 0f && cl.Touches(r))
                return true;
        return false;
    }

    /// <summary>Cuts a block back from the harbour bay's quays, so nothing stands over the water.</summary>
    private static GroundRect ClipToLand(GroundRect r)
    {
        var bay = CityLayout.Bay;
        const float quay = 6f;
        bool besideInZ = r.Z0 < bay.Z1 && r.Z1 > bay.Z0;
        bool besideInX = r.X0 < bay.X1 && r.X1 > bay.X0;
        var c = r.Centre;
        if (besideInZ && c.X < bay.X0 && r.X1 > bay.X0 - quay)
            r = r with { X1 = bay.X0 - quay };
        if (besideInZ && c.X > bay.X1 && r.X0 < bay.X1 + quay)
            r = r with { X0 = bay.X1 + quay };
        if (besideInX && c.Y > bay.Z1 && r.Z0 < bay.Z1 + quay)
            r = r with { Z0 = bay.Z1 + quay };
        return r;
    }

    private static void Pavement2(Transform parent, GroundRect r, Color color) =>
        CityKit.Box(parent, "pavement", new Vector3(r.Centre.X, CityLayout.GroundY + 0.075f, r.Centre.Y),
            new Vector3(r.Width, 0.15f, r.Depth), color);

    private static void BuildingsOn(Transform parent, GroundRect block, float blockCap, IReadOnlyList<Clearance> clearances,
        Random rng, Result result, List<(SceneObject, Vector3)> tops)
    {
        var c = block.Centre;
        float d = Vector2.Distance(c, CityLayout.Downtown);
        int lotsX, lotsZ;
        if (d < 330f) { lotsX = 2; lotsZ = 2; }
        else if (d < 820f) { lotsX = rng.NextDouble() < 0.5 ? 2 : 1; lotsZ = 3 - lotsX; }
        else
        {
            // One house, a pair either way, or four.
            double pick = rng.NextDouble();
            lotsX = pick < 0.45 ? 2 : 1;
            lotsZ = pick < 0.2 || (pick >= 0.45 && pick < 0.75) ? 2 : 1;
        }
        bool homes = d >= 820f;
        float lw = block.Width / lotsX, ld = block.Depth / lotsZ;
        bool anyPlaza = blockCap <= 0f;
        for (int lz = 0; lz < lotsZ; lz++)
        {
            for (int lx = 0; lx < lotsX; lx++)
            {
                var lot = new GroundRect(block.X0 + lx * lw, block.Z0 + lz * ld, block.X0 + (lx + 1) * lw, block.Z0 + (lz + 1) * ld);
                float cap = CityLayout.TallestBuilding;
                foreach (var cl in clearances)
                    if (cl.Touches(lot))
                        cap = MathF.Min(cap, cl.MaxHeight);
                if (cap < 8f)
                {
                    anyPlaza = true;
                    Plaza(parent, lot, rng, clearances);
                    continue;
                }
                float margin = 3f + (float)rng.NextDouble() * 4f;
                float w = lot.Width - margin * 2f, dep = lot.Depth - margin * 2f;
                // Not every building fills its lot; homes stand in green yards.
                float fill = homes ? 0.5f : 0.75f;
                w *= fill + (1f - fill) * 0.6f * (float)rng.NextDouble();
                dep *= fill + (1f - fill) * 0.6f * (float)rng.NextDouble();
                if (homes)
                    Yard(parent, lot, rng);
                float h;
                Texture2D tex;
                Color tint;
                Vector2 tile;
                if (d < 330f)
                {
                    float k = 1f - d / 330f;
                    h = 42f + 78f * MathF.Sqrt(k) * (0.45f + 0.55f * (float)rng.NextDouble());
                    tex = CityTextures.Office;
                    tint = OfficeTints[rng.Next(OfficeTints.Length)];
                    tile = new Vector2(4f * CityTextures.Cells, 4f * CityTextures.Cells);
                }
                else if (d < 820f)
                {
                    h = 18f + 40f * (1f - (d - 330f) / 490f) * (0.5f + 0.5f * (float)rng.NextDouble());
                    bool office = rng.NextDouble() < 0.35;
                    tex = office ? CityTextures.Office : CityTextures.Midrise;
                    tint = office ? OfficeTints[rng.Next(OfficeTints.Length)] : MidTints[rng.Next(MidTints.Length)];
                    tile = new Vector2(3.8f * CityTextures.Cells, 3.6f * CityTextures.Cells);
                }
                else
                {
                    h = 9f + 22f * (float)(rng.NextDouble() * rng.NextDouble());
                    tex = CityTextures.Apartments;
                    tint = HomeTints[rng.Next(HomeTints.Length)];
                    tile = new Vector2(3.5f * CityTextures.Cells, 3.2f * CityTextures.Cells);
                }
                h = MathF.Min(h, cap);
                // Whole storeys, so the windows end under the roof.
                float storey = tile.Y / CityTextures.Cells;
                h = MathF.Max(storey * 2f, MathF.Floor(h / storey) * storey);
                var centre = lot.Centre;
                // Tall towers step back: a narrower upper tier on a broad base.
                float baseH = h;
                if (h > 70f && rng.NextDouble() < 0.6)
                    baseH = MathF.Max(storey * 4f, MathF.Floor(h * (0.55f + 0.2f * (float)rng.NextDouble()) / storey) * storey);
                var size = new Vector3(w, baseH, dep);
                var go = new SceneObject("building", parent) { Tag = CityKit.CityTag };
                go.Transform.Position = new Vector3(centre.X, CityLayout.GroundY + baseH * 0.5f, centre.Y);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = CityKit.BuildingMesh(size, tile, 0.55f);
                r.Material = new Material(tint, tex);
                r.IsStatic = true;
                go.AddComponent<BoxCollider>().Size = size;
                result.Buildings.Add(go);
                if (baseH < h)
                {
                    var upper = new Vector3(w * 0.68f, h - baseH, dep * 0.68f);
                    var tier = new SceneObject("tower tier", go.Transform) { Tag = CityKit.CityTag };
                    tier.Transform.Position = new Vector3(centre.X, CityLayout.GroundY + baseH + upper.Y * 0.5f, centre.Y);
                    var tr = tier.AddComponent<MeshRenderer>();
                    tr.Mesh = CityKit.BuildingMesh(upper, tile, 0.5f);
                    tr.Material = new Material(tint, tex);
                    tr.IsStatic = true;
                    tier.AddComponent<BoxCollider>().Size = upper;
                    w = upper.X;
                    dep = upper.Z;
                }
                var roof = new Vector3(centre.X, CityLayout.GroundY + h, centre.Y);
                result.TallestBuilding = MathF.Max(result.TallestBuilding, h);
                if (h > 35f && rng.NextDouble() < 0.7)
                {
                    // A plant room on the roof.
                    var pr = new Vector3(w * 0.35f, 3.5f, dep * 0.3f);
                    CityKit.Box(go.Transform, "plant room", roof + new Vector3(w * 0.1f, pr.Y * 0.5f, -dep * 0.12f), pr,
                        new Color(0.6f, 0.6f, 0.6f));
                }
                else if (h < 30f && rng.NextDouble() < 0.25)
                {
                    CityKit.Cylinder(go.Transform, "water tank", roof + new Vector3(-w * 0.2f, 0, dep * 0.2f), 2f, 4f,
                        new Color(0.55f, 0.42f, 0.32f));
                }
                if (h + 7f <= CityLayout.TallestBuilding + 8f)
                    tops.Add((go, roof));
            }
        }
        if (!anyPlaza && rng.NextDouble() < 0.3)
        {
            // A couple of street trees on the pavement's corners.
            Tree(parent, new Vector3(block.X0 + 2.5f, CityLayout.GroundY, block.Z0 + 2.5f), 1f);
            Tree(parent, new Vector3(block.X1 - 2.5f, CityLayout.GroundY, block.Z1 - 2.5f), 1f);
        }
    }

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
        CityKit.Cylinder(parent, "tree", foot, 0.35f * size, 3.2f * size, Bark);
        int leaf = (int)(MathF.Abs(foot.X * 7f + foot.Z * 13f)) % Leaves.Length;
        // A crown a little taller than wide.
        var crown = CityKit.Sphere(parent, "crown", foot + new Vector3(0, 5f * size, 0), 2.4f * size, Leaves[leaf]);
        crown.Transform.LocalScale = new Vector3(4.8f, 6f, 4.8f) * size;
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
        water.AddComponent<Waves>();
        result.Water = water;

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

using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The level scene's mission content: the start decks the level table puts the car on, the ten level groups
/// (each with its parking bay), level 1's ring course with its guides, and the enemy cars group.
/// </summary>
public static class LevelContent
{
    public sealed class Result
    {
        public readonly SceneObject[] Levels = new SceneObject[10];
        public readonly Parking[] Bays = new Parking[10];
        public readonly SceneObject[] Rings = new SceneObject[3];
        public readonly SceneObject[] Guides = new SceneObject[3];
        public SceneObject RingsObject = null!;
        public SceneObject CarsObject = null!;
        public SceneObject Decks = null!;

        /// <summary>The enemies placed for the level, in roster order (see <see cref="PlaceEnemies"/>).</summary>
        public readonly List<PlacedEnemy> Enemies = new();
    }

    /// <summary>
    /// An enemy as the level scene holds it: its object under "carsobject" (where the route motion goes), the
    /// model under it, and for a flyer the target area its guns face.
    /// </summary>
    public sealed record PlacedEnemy(EnemyPlan Plan, SceneObject Root, SceneObject Model, Transform? TargetArea);

    private const float G = CityLayout.GroundY;
    private static readonly Color DeckConcrete = new(0.6f, 0.59f, 0.56f);
    private static readonly Color DeckTop = new(0.3f, 0.3f, 0.32f);
    private static readonly Color Paint = new(0.96f, 0.96f, 0.92f);
    private static readonly Color BayGreen = new(0.2f, 1f, 0.45f);
    private static readonly Color RingGold = new(1f, 0.72f, 0.1f);
    private static readonly Color GuideCyan = new(0.25f, 0.95f, 1f);
    private static readonly Color BeamCore = new(0.75f, 1f, 0.8f);
    private static readonly Color BeamGlow = new(0.3f, 1f, 0.5f, 0.3f);

    /// <summary>Height of the beam that shows a parking bay from the air (above the highest flight).</summary>
    public const float BeamHeight = 180f;

    public static Result Build()
    {
        var result = new Result();
        result.Decks = new SceneObject("Start decks");
        foreach (var s in LevelContentSites.DistinctStarts())
            StartDeck(result.Decks.Transform, s);

        for (int n = 1; n <= 10; n++)
        {
            var group = new SceneObject("level" + n);
            var site = LevelContentSites.For(n);
            result.Bays[n - 1] = ParkingBay(group.Transform, n, site.Bay, site.BayYaw);
            group.SetActive(false);
            result.Levels[n - 1] = group;
        }

        result.RingsObject = new SceneObject("ringsobject");
        var start = LevelContentSites.For(1).Start;
        var prev = start;
        for (int k = 0; k < 3; k++)
        {
            var at = LevelContentSites.Rings[k];
            var dir = at - prev;
            float yaw = MathF.Atan2(dir.X, dir.Z) * Angles.DegreesPerRadian;
            result.Rings[k] = Ring(result.RingsObject.Transform, "ring" + (k + 1), at, yaw);
            var guide = Guide("level1r" + (k + 1), at);
            guide.SetActive(false);
            result.Guides[k] = guide;
            prev = at;
        }
        result.RingsObject.SetActive(false);

        // The enemy cars of levels 2 to 10 join this group.
        result.CarsObject = new SceneObject("carsobject");
        result.CarsObject.SetActive(false);
        return result;
    }

    // ----- enemies -----

    /// <summary>
    /// Puts the enemies of <paramref name="level"/> (<see cref="EnemyRoster"/>) under "carsobject": for each an
    /// object named after it at the first point of its route, facing along the first leg, with its model as
    /// the child; a flyer's target area is a marker of its own beside it. An enemy that appears only after
    /// another one dies starts inactive.
    /// </summary>
    public static void PlaceEnemies(Result result, int level)
    {
        var parent = result.CarsObject.Transform;
        foreach (var plan in EnemyRoster.For(level))
        {
            var root = new SceneObject(plan.Name, parent);
            root.Transform.Position = plan.Start;
            root.Transform.Rotation = Angles.FromEuler(0, plan.StartYaw, 0);
            var model = EnemyModels.Build(plan.Kind, root.Transform);
            Transform? area = null;
            if (plan.TargetArea is { } at)
            {
                area = new SceneObject(plan.Name + " target area", parent).Transform;
                area.Position = at;
            }
            if (plan.AppearsAfter >= 0)
                root.SetActive(false);
            result.Enemies.Add(new PlacedEnemy(plan, root, model, area));
        }
    }

    // ----- start decks -----

    private static void StartDeck(Transform parent, LevelContentSites.Site s)
    {
        var root = new SceneObject("start deck " + s.Level, parent).Transform;
        var rot = Angles.FromEuler(0, s.Yaw, 0);
        var fwd = new Vector3(s.Heading.X, 0, s.Heading.Y);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float top = s.DeckTop;
        float rise = top - G;
        var foot = new Vector3(s.Start.X, 0, s.Start.Z);
        if (rise < 0.1f)
        {
            // Street level: a painted start box.
            StartMarks(root, foot + new Vector3(0, G, 0), rot, fwd, right);
            return;
        }
        if (rise > 12f)
        {
            Garage(root, s, rot, fwd, right);
            return;
        }
        // A raised deck with a ramp down to the street ahead.
        const float len = 30f, wid = 14f;
        var deckCentre = foot - fwd * 3f;
        CityKit.Box(root, "deck", new Vector3(deckCentre.X, G + rise * 0.5f - 0.5f, deckCentre.Z), new Vector3(wid, rise + 1f, len),
            DeckConcrete, collider: true, tag: CityKit.TerrainTag, rotation: rot);
        CityKit.Box(root, "deck surface", new Vector3(deckCentre.X, top + 0.02f, deckCentre.Z), new Vector3(wid - 0.6f, 0.06f, len - 0.6f),
            DeckTop, rotation: rot);
        StartMarks(root, foot + new Vector3(0, top, 0), rot, fwd, right);
        float run = MathF.Max(24f, rise * 8f);
        var a = deckCentre + fwd * (len * 0.5f - 1f) + new Vector3(0, top, 0);
        var b = a + fwd * (run + 1f) - new Vector3(0, rise, 0);
        var f = Vector3.Normalize(b - a);
        var rampRot = Angles.LookRotation(f, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rampRot);
        float rampLen = Vector3.Distance(a, b) + 1f;
        CityKit.Box(root, "ramp", (a + b) * 0.5f - up * 0.5f, new Vector3(wid - 2f, 1f, rampLen), DeckConcrete,
            collider: true, tag: CityKit.TerrainTag, rotation: rampRot);
        CityKit.Box(root, "ramp surface", (a + b) * 0.5f + up * 0.02f, new Vector3(wid - 2.6f, 0.06f, rampLen - 0.4f), DeckTop,
            rotation: rampRot);
        if (rise > RailedDeckRise)
            DeckRails(root, deckCentre, top, len, wid, rot, fwd, right, a, b, rampRot, up);
        // Posts along both sides of the deck.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = -1; k <= 1; k++)
            {
                var p = deckCentre + right * (side * (wid * 0.5f - 0.4f)) + fwd * (k * 11f) + new Vector3(0, top, 0);
                CityKit.Box(root, "bollard", p + new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), new Color(0.95f, 0.75f, 0.1f),
                    emission: 0.3f);
            }
        }
    }

    /// <summary>A deck higher than this has rails: a car driven off its side would land on its roof.</summary>
    public const float RailedDeckRise = 3f;

    /// <summary>Height of a deck's rails above its surface.</summary>
    public const float RailHeight = 1.2f;

    /// <summary>
    /// Solid rails along the sides and the back of a high deck and along both sides of its ramp, in the posts'
    /// line, so a car turned hard on the deck meets a rail instead of the drop and the only way off is down the
    /// ramp. They are city ground: a car that touches one while taking off is only set down, never crashed.
    /// </summary>
    private static void DeckRails(Transform root, Vector3 deckCentre, float top, float len, float wid, Quaternion rot,
        Vector3 fwd, Vector3 right, Vector3 rampTop, Vector3 rampFoot, Quaternion rampRot, Vector3 rampUp)
    {
        const float thick = 0.4f;
        var colour = new Color(0.95f, 0.75f, 0.1f);
        float y = top + RailHeight * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var c = deckCentre + right * (side * (wid * 0.5f - 0.4f)) + new Vector3(0, y, 0);
            CityKit.Box(root, "deck rail", c, new Vector3(thick, RailHeight, len), colour, collider: true,
                tag: CityKit.TerrainTag, rotation: rot, emission: 0.2f);
            // The ramp's rails sit a little inside the deck's, on the ramp's narrower width.
            var r = (rampTop + rampFoot) * 0.5f + right * (side * (wid * 0.5f - 1.4f)) + rampUp * (RailHeight * 0.5f);
            float rampLen = Vector3.Distance(rampTop, rampFoot);
            CityKit.Box(root, "ramp rail", r, new Vector3(thick, RailHeight, rampLen), colour, collider: true,
                tag: CityKit.TerrainTag, rotation: rampRot, emission: 0.2f);
        }
        var back = deckCentre - fwd * (len * 0.5f - 0.4f) + new Vector3(0, y, 0);
        CityKit.Box(root, "deck rail", back, new Vector3(wid, RailHeight, thick), colour, collider: true,
            tag: CityKit.TerrainTag, rotation: rot, emission: 0.2f);
    }

    /// <summary>A start box painted round the car's place, and an arrow ahead of it.</summary>
    private static void StartMarks(Transform root, Vector3 at, Quaternion rot, Vector3 fwd, Vector3 right)
    {
        float y = 0.09f;
        CityKit.Box(root, "start line", at + fwd * 3.5f + new Vector3(0, y, 0), new Vector3(4.6f, 0.04f, 0.35f), Paint, rotation: rot);
        CityKit.Box(root, "start line", at - fwd * 3.5f + new Vector3(0, y, 0), new Vector3(4.6f, 0.04f, 0.35f), Paint, rotation: rot);
        CityKit.Box(root, "start side", at + right * 2.3f + new Vector3(0, y, 0), new Vector3(0.35f, 0.04f, 7.3f), Paint, rotation: rot);
        CityKit.Box(root, "start side", at - right * 2.3f + new Vector3(0, y, 0), new Vector3(0.35f, 0.04f, 7.3f), Paint, rotation: rot);
        CityKit.Box(root, "start arrow", at + fwd * 6f + new Vector3(0, y, 0), new Vector3(0.6f, 0.04f, 2.4f), Paint, rotation: rot);
    }

    /// <summary>A car park whose roof is the start deck: walls of open storeys, a parapet and roof markings.</summary>
    private static void Garage(Transform root, LevelContentSites.Site s, Quaternion rot, Vector3 fwd, Vector3 right)
    {
        const float size = 52f;
        float top = s.DeckTop;
        var c = new Vector3(s.Start.X, 0, s.Start.Z) - fwd * 6f;
        float bodyH = top - 1f - G;
        var body = CityKit.Box(root, "car park", new Vector3(c.X, G + bodyH * 0.5f, c.Z), new Vector3(size, bodyH, size),
            new Color(0.8f, 0.78f, 0.72f), collider: true, tag: CityKit.CityTag, texture: CityTextures.Midrise,
            tiling: new Vector2(size / (4f * CityTextures.Cells), bodyH / (3.6f * CityTextures.Cells)));
        body.GetComponent<MeshRenderer>()!.Mesh = CityKit.BuildingMesh(Vector3.One, new Vector2(4f * CityTextures.Cells / size,
            3.6f * CityTextures.Cells / bodyH), 0.5f);
        body.GetComponent<MeshRenderer>()!.Material.Tiling = Vector2.One;
        CityKit.Box(root, "roof deck", new Vector3(c.X, top - 0.5f, c.Z), new Vector3(size, 1f, size), DeckTop,
            collider: true, tag: CityKit.TerrainTag);
        var parapet = new Color(0.85f, 0.83f, 0.78f);
        float ph = 0.9f, pc = top + ph * 0.5f;
        CityKit.Box(root, "parapet", new Vector3(c.X, pc, c.Z + size * 0.5f - 0.3f), new Vector3(size, ph, 0.6f), parapet, collider: true, tag: CityKit.TerrainTag);
        CityKit.Box(root, "parapet", new Vector3(c.X, pc, c.Z - size * 0.5f + 0.3f), new Vector3(size, ph, 0.6f), parapet, collider: true, tag: CityKit.TerrainTag);
        CityKit.Box(root, "parapet", new Vector3(c.X + size * 0.5f - 0.3f, pc, c.Z), new Vector3(0.6f, ph, size), parapet, collider: true, tag: CityKit.TerrainTag);
        CityKit.Box(root, "parapet", new Vector3(c.X - size * 0.5f + 0.3f, pc, c.Z), new Vector3(0.6f, ph, size), parapet, collider: true, tag: CityKit.TerrainTag);
        // Bays painted across the roof, and the start box.
        for (int k = -4; k <= 4; k++)
        {
            if (k == 0)
                continue;
            var p = c + new Vector3(0, top + 0.04f, 0) + Vector3.Transform(new Vector3(k * 4.5f, 0, size * 0.5f - 6f), rot);
            CityKit.Box(root, "roof bay line", p, new Vector3(0.25f, 0.04f, 7f), Paint, rotation: rot);
        }
        StartMarks(root, new Vector3(s.Start.X, top, s.Start.Z), rot, fwd, right);
        CityKit.StreetLamp(root, "roof lamp", c + new Vector3(0, top, 0) + right * (size * 0.5f - 2f) + fwd * 10f,
            new Vector2(-right.X, -right.Z), 6f, true);
    }

    // ----- parking bays -----

    /// <summary>
    /// A parking bay: a dark pad with painted lines and a big "P", a blue sign, a lamp with its light and a
    /// green beacon column that shows the bay from afar; the trigger zone with <see cref="Parking"/> covers the
    /// pad up to 5 units high, so driving in or landing in it both count. Cars enter from the open end.
    /// </summary>
    private static Parking ParkingBay(Transform parent, int level, Vector3 at, float yaw)
    {
        var root = new SceneObject("parking bay " + level, parent);
        root.Transform.Position = at;
        var rot = Angles.FromEuler(0, yaw, 0);
        root.Transform.Rotation = rot;
        var t = root.Transform;
        Vector3 W(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        const float halfW = 7f, halfL = 10f;
        CityKit.Box(t, "bay pad", W(0, 0.22f, 0), new Vector3(halfW * 2f, 0.04f, halfL * 2f), new Color(0.16f, 0.17f, 0.2f), rotation: rot);
        CityKit.Box(t, "bay line", W(-halfW, 0.26f, 0), new Vector3(0.45f, 0.04f, halfL * 2f), Paint, rotation: rot, emission: 0.5f);
        CityKit.Box(t, "bay line", W(halfW, 0.26f, 0), new Vector3(0.45f, 0.04f, halfL * 2f), Paint, rotation: rot, emission: 0.5f);
        CityKit.Box(t, "bay line", W(0, 0.26f, halfL), new Vector3(halfW * 2f + 0.45f, 0.04f, 0.45f), Paint, rotation: rot, emission: 0.5f);
        CityKit.Box(t, "bay letter", W(0, 0.25f, 1.5f), new Vector3(7f, 0.04f, 7f), Color.White, rotation: rot * Angles.FromEuler(0, 180f, 0),
            texture: CityTextures.BayLetter);
        // Sign on a post at the back corner, facing the way in.
        CityKit.Cylinder(t, "sign post", W(halfW + 1.2f, 0, halfL - 0.5f), 0.15f, 5.5f, new Color(0.3f, 0.3f, 0.32f));
        CityKit.Box(t, "sign", W(halfW + 1.2f, 5.6f, halfL - 0.5f), new Vector3(2.6f, 2.6f, 0.15f), Color.White,
            rotation: rot * Angles.FromEuler(0, 180f, 0), texture: CityTextures.ParkingSign, emission: 0.6f);
        var lamp = CityKit.StreetLamp(t, "bay lamp", W(-halfW - 1.2f, 0, halfL - 0.5f), new Vector2(0, 0), 7f, true,
            new Color(1f, 0.95f, 0.8f));
        lamp.GetComponentInChildren<Light>()!.Range = 30f;
        // The beacon: a tall green column behind the bay, with a glowing cap.
        CityKit.Cylinder(t, "bay beacon", W(0, 0, halfL + 2f), 0.6f, 34f, BayGreen, emission: 1f);
        CityKit.Box(t, "bay beacon sign", W(0, 36.5f, halfL + 2f), new Vector3(4.5f, 4.5f, 0.3f), Color.White,
            rotation: rot * Angles.FromEuler(0, 180f, 0), texture: CityTextures.ParkingSign, emission: 1f);
        // Seen from the air: a bright beam rising from the middle of the pad, and a lit outline round it.
        CityKit.Cylinder(t, "bay beam", W(0, 0.3f, 0), 0.7f, BeamHeight, BeamCore, emission: 1f);
        CityKit.Cylinder(t, "bay beam glow", W(0, 0.3f, 0), 2.4f, BeamHeight * 0.8f, BeamGlow, emission: 1f);
        const float lip = 0.35f, lipH = 0.3f;
        CityKit.Box(t, "bay outline", W(-halfW - lip, lipH * 0.5f + 0.2f, 0), new Vector3(lip, lipH, halfL * 2f + lip * 2f), BayGreen,
            rotation: rot, emission: 1f);
        CityKit.Box(t, "bay outline", W(halfW + lip, lipH * 0.5f + 0.2f, 0), new Vector3(lip, lipH, halfL * 2f + lip * 2f), BayGreen,
            rotation: rot, emission: 1f);
        CityKit.Box(t, "bay outline", W(0, lipH * 0.5f + 0.2f, halfL + lip), new Vector3(halfW * 2f + lip * 4f, lipH, lip), BayGreen,
            rotation: rot, emission: 1f);
        CityKit.Box(t, "bay outline", W(0, lipH * 0.5f + 0.2f, -halfL - lip), new Vector3(halfW * 2f + lip * 4f, lipH, lip), BayGreen,
            rotation: rot, emission: 1f);
        var zone = new SceneObject("parking zone " + level, t);
        zone.Transform.Position = W(0, 2.6f, 0);
        zone.Transform.Rotation = rot;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(halfW * 2f - 1f, 5f, halfL * 2f - 1f);
        box.IsTrigger = true;
        return zone.AddComponent<Parking>();
    }

    // ----- rings and guides -----

    /// <summary>A ring to fly through: a bright torus facing along <paramref name="yaw"/> with its trigger inside.</summary>
    internal static SceneObject Ring(Transform parent, string name, Vector3 at, float yaw)
    {
        var go = new SceneObject(name, parent) { Tag = "ring" };
        go.Transform.Position = at;
        go.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = RingMesh.Value;
        r.Material = new Material(RingGold) { Emission = 0.85f };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(15f, 15f, 4f);
        box.IsTrigger = true;
        return go;
    }

    private static readonly Lazy<Mesh> RingMesh = new(() => Primitives.Torus(9f, 1.1f, 40, 12, "ring"));
    private static readonly Lazy<Mesh> Arrow = new(() => CityKit.ArrowHead(3.2f, 6f));

    /// <summary>A guide to a ring: a light column from the street up to the ring and an arrow above it, pointing down.</summary>
    private static SceneObject Guide(string name, Vector3 ring)
    {
        var go = new SceneObject(name);
        go.Transform.Position = ring;
        float columnTop = ring.Y - 11f;
        CityKit.Cylinder(go.Transform, "light column", new Vector3(ring.X, G, ring.Z), 0.5f, columnTop - G, GuideCyan,
            isStatic: false, emission: 1f);
        var head = new SceneObject("arrow head", go.Transform);
        head.Transform.Position = ring + new Vector3(0, 18f, 0);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = Arrow.Value;
        hr.Material = new Material(GuideCyan) { Emission = 1f };
        CityKit.Box(go.Transform, "arrow shaft", ring + new Vector3(0, 22f, 0), new Vector3(1.6f, 8f, 1.6f), GuideCyan,
            isStatic: false, emission: 1f);
        return go;
    }
}

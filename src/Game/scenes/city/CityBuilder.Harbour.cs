/*
 * Makes the island's solid ground and everything along and beyond the water's edge as boxes and
 * cylinders from CityKit. Build calls Ground first and Shore later; Shore puts up the quay walls
 * and in turn calls Beach, Piers, Boats and Lighthouse. Ground, walls, sand and pier decks get
 * colliders and the terrain tag, while parasols, piles, boats and the lighthouse are only drawn.
 * Beach and then Boats draw from the one seeded Random that Build passes in, so an added, removed
 * or reordered draw in Beach also changes the boats' headings and lengths.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The island's ground, the quay walls, the beach, the piers, the boats and the lighthouse.</summary>
public static partial class CityBuilder
{
    // ----- ground, quays -----

    private static void Ground(Transform parent)
    {
        var g = new SceneObject("Ground", parent).Transform;
        const float bottom = -20f;
        for (int i = 0; i < CityLayout.Land.Length; i++)
        {
            var r = CityLayout.Land[i];
            // The height is 12 + 20 = 32, so each box is centred at y = -4 and its top lies
            // exactly at GroundY.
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
        // Takes the two ends of a wall's centre line, in either order. A straight wall has no
        // extent along one axis, and the Max below turns that zero into the thickness w.
        void Wall(string name, float x0, float z0, float x1, float z1)
        {
            var c = new Vector3((x0 + x1) * 0.5f, cy, (z0 + z1) * 0.5f);
            var size = new Vector3(MathF.Max(MathF.Abs(x1 - x0), w), hgt, MathF.Max(MathF.Abs(z1 - z0), w));
            CityKit.Box(s, name, c, size, Concrete, collider: true, tag: CityKit.TerrainTag);
        }
        // Shifting a centre line by half the thickness puts the wall's inner face flush with the
        // land's edge: the west wall fills x from -1101.6 to -1100. The west and east walls run w
        // past the island's ends to close the corners.
        float o = w * 0.5f;
        // The west wall comes in two pieces, leaving z from 150 to 1050 open for the sand.
        Wall("quay west", isl.X0 - o, isl.Z0 - w, isl.X0 - o, BeachZ0);
        Wall("quay west", isl.X0 - o, BeachZ1, isl.X0 - o, isl.Z1 + w);
        Beach(s, rng);
        Wall("quay east", isl.X1 + o, isl.Z0 - w, isl.X1 + o, isl.Z1 + w);
        Wall("quay north", isl.X0, isl.Z1 + o, isl.X1, isl.Z1 + o);
        Wall("quay south west", isl.X0, isl.Z0 - o, bay.X0, isl.Z0 - o);
        Wall("quay south east", bay.X1, isl.Z0 - o, isl.X1, isl.Z0 - o);
        // The bay walls shift towards the bay's middle, because the land lies outside that
        // rectangle. The head wall is shortened by w at both ends to fit between them.
        Wall("quay bay west", bay.X0 + o, bay.Z0 - w, bay.X0 + o, bay.Z1);
        Wall("quay bay east", bay.X1 - o, bay.Z0 - w, bay.X1 - o, bay.Z1);
        Wall("quay bay head", bay.X0 + w, bay.Z1 - o, bay.X1 - w, bay.Z1 - o);

        // Railings along the promenade: posts with a rail, drawn only (the kerb stops cars).
        Piers(s);
        Boats(s, rng);
        // 1500 repeats Island.X1 and 300 is the centre line of the east pier, so a change to
        // either must be repeated here.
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
        // The slope starts one unit inside the island's edge, so the sand overlaps the ground and
        // leaves no gap.
        var a = new Vector3(x0 + 1f, CityLayout.GroundY, zc);
        var e = new Vector3(x0 - run, -depth, zc);
        var f = Vector3.Normalize(e - a);
        var rot = Angles.LookRotation(f, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float slope = Vector3.Distance(a, e);
        // The slab is 2 thick, so its centre is lowered by 1 along its own up axis to bring the
        // top face onto the line from a to e.
        CityKit.Box(b, "sand", (a + e) * 0.5f - up * 1f, new Vector3(len, 2f, slope), new Color(0.78f, 0.7f, 0.5f),
            collider: true, tag: CityKit.TerrainTag, rotation: rot);
        // Parasols on the dry upper half.
        var colours = new[] { new Color(0.9f, 0.2f, 0.15f), new Color(0.15f, 0.45f, 0.85f), new Color(0.95f, 0.8f, 0.15f) };
        // Fall per unit of distance from the shore, 17 / 90 or about 0.19. The farthest parasol,
        // 38 out, stands at about y = 4.8, still above the sea.
        float drop = (CityLayout.GroundY + depth) / run;
        for (int k = 0; k < 30; k++)
        {
            float dx = 8f + (float)rng.NextDouble() * 30f;
            float z = BeachZ0 + 20f + (float)rng.NextDouble() * (len - 40f);
            var foot = new Vector3(x0 - dx, CityLayout.GroundY - dx * drop, z);
            CityKit.Cylinder(b, "parasol pole", foot, 0.1f, 3.4f, new Color(0.9f, 0.9f, 0.88f)).WithFarMesh(CityKit.FarPost);
            CityKit.Cylinder(b, "parasol", foot + new Vector3(0, 3.3f, 0), 2.4f, 0.3f, colours[k % colours.Length])
                .WithFarMesh(CityKit.FarDrum);
        }
    }

    private static void Piers(Transform parent)
    {
        var deck = new Color(0.55f, 0.42f, 0.3f);
        var pile = new Color(0.3f, 0.26f, 0.22f);
        // The start is the middle of the landward end, and dir must be a unit vector along x or z,
        // since the deck box is never rotated and only swaps its length and width.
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
                    // Piles reach from y = -4 to 11.5, which ends them inside the deck, whose slab
                    // spans 11 to 12.
                    CityKit.Cylinder(p, "pile", new Vector3(at.X, -4f, at.Y), 0.6f, CityLayout.GroundY + 3.5f, pile)
                        .WithFarMesh(CityKit.FarPost);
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
        // The 1.6 repeats the quay thickness w in Shore, so each deck begins at the wall's outer
        // face.
        Pier("pier north", new Vector2(-300f, isl.Z1 + 1.6f), Vector2.UnitY, 140f, 14f);
        Pier("pier north east", new Vector2(700f, isl.Z1 + 1.6f), Vector2.UnitY, 100f, 12f);
        Pier("pier east", new Vector2(isl.X1 + 1.6f, 300f), Vector2.UnitX, 90f, 16f);
        Pier("pier bay", new Vector2(750f, CityLayout.Bay.Z1 - 1.6f), -Vector2.UnitY, 150f, 12f);
        Pier("pier west", new Vector2(isl.X0 - 1.6f, 600f), -Vector2.UnitX, 110f, 12f);
    }

    private static void Boats(Transform parent, Random rng)
    {
        // Any new spot must be open water with room for every heading: the longest boat is 28, and
        // its bow reaches about 18.5 from the spot.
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
            var rot = Angles.FromEuler(0, yaw, 0);
            float len = 10f + (float)rng.NextDouble() * 18f;
            var hull = hulls[i % hulls.Length];
            var at = spots[i];
            CityKit.Box(b, "hull", at + new Vector3(0, 0.6f, 0), new Vector3(len * 0.32f, 2.4f, len), hull, rotation: rot);
            // Parts are placed in world space, so an offset along the boat has to be turned by its
            // heading first.
            CityKit.Box(b, "deck house", at + new Vector3(0, 2.6f, 0) + Vector3.Transform(new Vector3(0, 0, -len * 0.12f), rot),
                new Vector3(len * 0.22f, 1.8f, len * 0.35f), new Color(0.95f, 0.95f, 0.95f), rotation: rot);
            // A square box turned 45 degrees makes the pointed bow; its diagonal, 0.23 * 1.41 =
            // 0.325 of the length, about matches the hull's width of 0.32.
            CityKit.Box(b, "bow", at + new Vector3(0, 0.6f, 0) + Vector3.Transform(new Vector3(0, 0, len * 0.5f), rot),
                new Vector3(len * 0.23f, 2.4f, len * 0.23f), hull, rotation: rot * Angles.FromEuler(0, 45f, 0));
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
        // Six bands of 4.5 end at 27, where the lamp room starts, and its 2.6 height puts the cap
        // at 29.6. Its radius equals that of the top band, 3.2 - 5 * 0.2 = 2.2.
        CityKit.Cylinder(lh, "lamp room", foot + new Vector3(0, 27f, 0), 2.2f, 2.6f, new Color(1f, 0.95f, 0.7f), emission: 1f);
        CityKit.Cylinder(lh, "cap", foot + new Vector3(0, 29.6f, 0), 2.6f, 1f, new Color(0.15f, 0.15f, 0.15f));
    }
}

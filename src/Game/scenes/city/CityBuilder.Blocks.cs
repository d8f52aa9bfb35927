/*
 * Lays dashed lane lines and the waterfront strip, then fills each land block with a park or with
 * lots holding buildings, yards and plazas. Blocks trims a block at the bay, picks its use and
 * hands built-up ones to BuildingsOn, which chooses each lot's height and look by the block's
 * distance from Downtown and the clearances over the lot. Finished roofs gather in one list, so
 * lights go up only after the last block, when the tallest are known. A single Random runs through
 * it all, so adding, dropping or moving a draw changes everything built after it, even from the
 * same seed.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The street grid and the city blocks with their buildings.</summary>
public static partial class CityBuilder
{
    // ----- streets -----

    private static void Streets(Transform parent)
    {
        var s = new SceneObject("Streets", parent).Transform;
        const float y = CityLayout.GroundY + 0.02f;
        // Ground rectangles are flat: their centre's Y is the world's Z, here and in the rest of
        // the class.
        var isl = CityLayout.Island;
        // Dashed centre lines, clipped to the land pieces so none crosses the bay.
        for (int i = 1; i < CityLayout.BlocksX; i++)
        {
            float x = CityLayout.StreetX(i);
            foreach (var r in CityLayout.Land)
            {
                // A street on or outside a piece's edge gets no line there; one that crosses
                // several pieces gets a line on each.
                if (x <= r.X0 || x >= r.X1)
                    continue;
                // The line stops 2 units short of both ends of the piece, and dividing by 9 below
                // keeps the dashes the same length on long and short pieces.
                float len = r.Depth - 4f;
                CityKit.Box(s, "lane", new Vector3(x, y, r.Centre.Y), new Vector3(len, 0.04f, 0.5f), Color.White,
                    rotation: Angles.FromEuler(0, 90f, 0), texture: CityTextures.Dashes, tiling: new Vector2(len / 9f, 1f));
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

    /// <summary>
    /// Walks the grid row by row. The clearances cap building heights, and the finished buildings
    /// and top lights are collected in result.
    /// </summary>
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
                // Judged by the centre alone and before any random draw. ClipToLand picks the side
                // to cut by the centre too, so a centre inside the bay must not get that far.
                if (!CityLayout.IsLand(c.X, c.Y) || CityLayout.Bay.DistanceTo(c) < 1f)
                    continue;
                block = ClipToLand(block);
                c = block.Centre;
                var use = Use.Buildings;
                // A central park block takes no random draw here; other blocks have a 7% chance of
                // becoming a park.
                if (CityLayout.IsCentralPark(i, j))
                    use = Use.Park;
                else if (rng.NextDouble() < 0.07)
                    use = Use.Park;
                // The lowest clearance touching any part of the block wins. BuildingsOn works out
                // a cap per lot as well, so one low corner does not flatten the whole block.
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
        // With fewer than 28 roofs in the list, each one gets a light.
        int lights = Math.Min(28, tops.Count);
        for (int k = 0; k < lights; k++)
        {
            var (go, top) = tops[k];
            CityKit.Cylinder(go.Transform, "mast", top, 0.25f, 6f, new Color(0.3f, 0.3f, 0.32f)).WithFarMesh(CityKit.FarPost);
            var beaconAt = top + new Vector3(0, 6.4f, 0);
            CityKit.Sphere(go.Transform, "beacon", beaconAt, 0.7f, new Color(1f, 0.15f, 0.1f), emission: 1f).WithFarMesh(CityKit.FarBall);
            var light = CityKit.PointLight(go.Transform, "top light", beaconAt, new Color(1f, 0.25f, 0.15f), 0f, 40f);
            var pulse = light.SceneObject.AddComponent<BuildingTopLight>();
            pulse.light = light;
            result.TopLights.Add(pulse);
        }
    }

    /// <summary>Whether a spot lies in ground kept empty (a start deck, a parking bay, under a ring).</summary>
    private static bool Kept(IReadOnlyList<Clearance> clearances, Vector2 p, float margin)
    {
        // A square reaching margin to each side of the spot, so a tree's crown or a lamp is tested
        // with some room round it.
        var r = new GroundRect(p.X - margin, p.Y - margin, p.X + margin, p.Y + margin);
        // Only a clearance of zero height or less keeps the ground empty; one of 20, say, lowers
        // buildings but still lets trees and lamps stand.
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
        // Both overlap tests and the centre are taken from the uncut block, so one cut cannot
        // change whether the next applies. With the bay's X0 at 100, a block beside it ending at X
        // 98 is cut back to 94.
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

    /// <summary>
    /// The slab rests on the ground with its top at 0.15. Yards reach 0.20 and plazas 0.17, so they
    /// show above it instead of sharing a surface.
    /// </summary>
    private static void Pavement2(Transform parent, GroundRect r, Color color) =>
        CityKit.Box(parent, "pavement", new Vector3(r.Centre.X, CityLayout.GroundY + 0.075f, r.Centre.Y),
            new Vector3(r.Width, 0.15f, r.Depth), color);

    private static void BuildingsOn(Transform parent, GroundRect block, float blockCap, IReadOnlyList<Clearance> clearances,
        Random rng, Result result, List<(SceneObject, Vector3)> tops)
    {
        var c = block.Centre;
        // Measured once from the block's centre, so all its lots fall in the same band: towers
        // under 330, mid-rise under 820, homes beyond.
        float d = Vector2.Distance(c, CityLayout.Downtown);
        int lotsX, lotsZ;
        if (d < 330f) { lotsX = 2; lotsZ = 2; }
        else if (d < 820f) { lotsX = rng.NextDouble() < 0.5 ? 2 : 1; lotsZ = 3 - lotsX; }
        else
        {
            // One house, a pair either way, or four.
            double pick = rng.NextDouble();
            // One draw settles both counts: below 0.2 gives 2 by 2, up to 0.45 gives 2 by 1, up to
            // 0.75 gives 1 by 2, and the rest a single lot.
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
                // The limit of 8 goes with the two-storey minimum below: the highest storey is 4,
                // so the shortest building allowed still fits under any cap that gets past here.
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
                // Width and depth are drawn apart: 75 to 90% of the space inside the margins for
                // towers and mid-rise, 50 to 80% for homes.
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
                    // Falls from 1 at the centre to 0 at 330. The root keeps towers high for
                    // longer: at 247.5, k is 0.25 and its root 0.5, so h lies between about 60 and
                    // 81.
                    float k = 1f - d / 330f;
                    h = 42f + 78f * MathF.Sqrt(k) * (0.45f + 0.55f * (float)rng.NextDouble());
                    tex = CityTextures.Office;
                    tint = OfficeTints[rng.Next(OfficeTints.Length)];
                    tile = new Vector2(4f * CityTextures.Cells, 4f * CityTextures.Cells);
                }
                else if (d < 820f)
                {
                    // Runs from 38 to 58 at the inner edge of the band down to 18 at the outer
                    // one.
                    h = 18f + 40f * (1f - (d - 330f) / 490f) * (0.5f + 0.5f * (float)rng.NextDouble());
                    bool office = rng.NextDouble() < 0.35;
                    tex = office ? CityTextures.Office : CityTextures.Midrise;
                    tint = office ? OfficeTints[rng.Next(OfficeTints.Length)] : MidTints[rng.Next(MidTints.Length)];
                    tile = new Vector2(3.8f * CityTextures.Cells, 3.6f * CityTextures.Cells);
                }
                else
                {
                    // Multiplying two draws favours low values, so most homes stay near 9 and few
                    // come close to 31.
                    h = 9f + 22f * (float)(rng.NextDouble() * rng.NextDouble());
                    tex = CityTextures.Apartments;
                    tint = HomeTints[rng.Next(HomeTints.Length)];
                    tile = new Vector2(3.5f * CityTextures.Cells, 3.2f * CityTextures.Cells);
                }
                h = MathF.Min(h, cap);
                // Whole storeys, so the windows end under the roof.
                float storey = tile.Y / CityTextures.Cells;
                // Rounds down so the cap still holds: 45.9 with storeys of 3.6 becomes 12 storeys,
                // or 43.2.
                h = MathF.Max(storey * 2f, MathF.Floor(h / storey) * storey);
                var centre = lot.Centre;
                // Tall towers step back: a narrower upper tier on a broad base.
                float baseH = h;
                // Only the downtown band gets past 70. The base takes 55 to 75% of the height in
                // whole storeys: for h 100 and a middle draw, 65 rounds down to 64 and the upper
                // tier gets 36.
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
                // Only the base is listed; an upper tier is its child and has its own collider.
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
                    // From here w and dep mean the top tier, so the roof pieces below are sized
                    // and placed to stay on the narrower roof.
                    w = upper.X;
                    dep = upper.Z;
                }
                var roof = new Vector3(centre.X, CityLayout.GroundY + h, centre.Y);
                result.TallestBuilding = MathF.Max(result.TallestBuilding, h);
                // A roof over 35 that misses this draw stays bare, as the water tank needs a
                // height under 30.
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
                        new Color(0.55f, 0.42f, 0.32f)).WithFarMesh(CityKit.FarDrum);
                }
                // Leaves room for the mast and beacon: a roof may stand at most 1 above the
                // tallest building allowed.
                if (h + 7f <= CityLayout.TallestBuilding + 8f)
                    tops.Add((go, roof));
            }
        }
        // These trees are not checked against kept ground, so a block with a plaza lot or a zero
        // cap goes without them.
        if (!anyPlaza && rng.NextDouble() < 0.3)
        {
            // A couple of street trees on the pavement's corners.
            Tree(parent, new Vector3(block.X0 + 2.5f, CityLayout.GroundY, block.Z0 + 2.5f), 1f);
            Tree(parent, new Vector3(block.X1 - 2.5f, CityLayout.GroundY, block.Z1 - 2.5f), 1f);
        }
    }
}

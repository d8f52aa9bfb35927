/*
 * Builds small hierarchies of scene objects, changes a local or world value and compares what the
 * transforms then report with geometry worked out by hand or by a second route. Forward is +z,
 * right is +x, up is +y, angles are in degrees, and a yaw of 90 turns +z to +x. World values are
 * kept between reads, so several tests read them before a change on purpose: only then is there an
 * old value that could wrongly survive. Near and SameRotation allow for rounding, while the tests
 * of kept values compare exactly.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Position, rotation and scale of scene objects, and how they follow their parents.</summary>
public class TransformTests
{
    internal static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        // The comparison is strict and false for NaN, so a position that became NaN fails instead
        // of slipping through.
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. That value is the cosine of half the angle between the two, so the default
    /// tolerance lets through about 1.6 degrees.
    /// </summary>
    internal static void SameRotation(Quaternion a, Quaternion b, float tol = 1e-4f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        Assert.True(dot > 1f - tol, $"rotations differ: {a} vs {b}");
    }

    [Fact]
    public void Euler_properties_round_trip_through_a_rotated_parent()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var parent = new SceneObject("p");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The yaws add up: 90 from the parent and 45 of its own.
        Assert.Equal(135f, child.Transform.EulerAngles.Y, 3);
        child.Transform.EulerAngles = new Vector3(0, 10, 0);
        // A world yaw of 10 under a parent at 90 needs a local yaw of -80, which is read back as
        // 280.
        Assert.Equal(280f, child.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Forward_right_and_up_follow_the_rotation()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // The yaw carries +z to +x and +x to -z, and leaves the axis it turns about alone.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, -10f)]
    [InlineData(3f, 4f, 12f)]
    [InlineData(-5f, -2f, 1f)]
    public void LookAt_points_forward_at_the_target_and_keeps_up_near_world_up(float x, float y, float z)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        var target = new Vector3(x, y, z);
        t.LookAt(target);
        Near(Vector3.Normalize(target - t.Position), t.Forward);
        // A level right axis means the object did not bank, whatever the pitch towards the target.
        Assert.Equal(0f, t.Right.Y, 4);
        Assert.True(t.Up.Y > 0f);
        // Roll stays 0 when looking with world up.
        var e = t.EulerAngles;
        // Angles wrap, so a roll a hair below zero reads as just under 360 and both ends must
        // pass.
        Assert.True(e.Z < 0.01f || e.Z > 359.99f, $"roll {e.Z}");
    }

    [Fact]
    public void LookAt_straight_up_still_points_forward_at_the_target()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var t = new SceneObject("t").Transform;
        // The direction is parallel to world up, so up gives no sideways axis to build the
        // rotation from. Roll is therefore open here and only forward is checked.
        t.LookAt(new Vector3(0, 5, 0));
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Direction_transforms_rotate_without_moving_or_scaling_and_invert_each_other()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var p = new SceneObject("p").Transform;
        p.Position = new Vector3(100, 0, 0);
        p.LocalScale = new Vector3(3, 3, 3);
        p.EulerAngles = new Vector3(0, 90, 0);
        var t = new SceneObject("t", p).Transform;
        t.LocalEulerAngles = new Vector3(90, 0, 0);

        // The child's pitch of 90 turns +z to -y, and the parent's yaw about y leaves that as it
        // is. The parent's offset of 100 and scale of 3 must not show in the result.
        Near(new Vector3(0, -1, 0), t.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(1, 0, 0), p.TransformDirection(Vector3.UnitZ));
        var d = new Vector3(0.3f, -2f, 5f);
        Near(d, t.InverseTransformDirection(t.TransformDirection(d)));
        Near(Vector3.UnitZ, p.InverseTransformDirection(Vector3.UnitX));
        // Points do move and scale.
        Near(new Vector3(103, 0, 0), p.TransformPoint(Vector3.UnitZ));
        // The reverse of the point above: 103 less the offset of 100 is 3 along x, which the yaw
        // undone turns to z and the scale undone shrinks to 1.
        Near(Vector3.UnitZ, p.InverseTransformPoint(new Vector3(103, 0, 0)));
    }

    [Theory]
    [InlineData("c", 0, "cabd")]
    [InlineData("a", 2, "bcad")]
    [InlineData("b", 1, "abcd")]
    [InlineData("a", 9, "bcda")]
    [InlineData("d", -3, "dabc")]
    public void SetSiblingIndex_moves_one_child_and_keeps_the_others_in_order(string moved, int index, string expected)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var parent = new SceneObject("parent").Transform;
        foreach (char name in "abcd")
            new SceneObject(name.ToString(), parent);

        // The index is the place the child ends up in, counted after it has been lifted out: "a"
        // to 2 leaves b, c, d and goes in before d, giving "bcad". Indexes out of range are
        // clamped, so 9 means last and -3 means first.
        parent.Find(moved)!.SetSiblingIndex(index);

        Assert.Equal(expected, string.Concat(parent.Children.Select(c => c.SceneObject.Name)));
        // The child must report the clamped place, so "a" sent to 9 says 3.
        Assert.Equal(expected.IndexOf(moved[0]), parent.Find(moved)!.SiblingIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, 5);
        t.EulerAngles = new Vector3(0, 30, 0);

        t.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            // With the world pose kept, the parent's offset and yaw are absorbed into new local
            // values.
            Near(new Vector3(0, 0, 5), t.Position);
            Assert.Equal(30f, t.EulerAngles.Y, 3);
        }
        else
        {
            Near(new Vector3(0, 0, 5), t.LocalPosition);
            // With the local pose kept, the parent's yaw turns the offset (0, 0, 5) to (5, 0, 0),
            // and its position adds 10. The yaws add to 90 + 30 = 120.
            Near(new Vector3(15, 0, 0), t.Position);
            Assert.Equal(120f, t.EulerAngles.Y, 3);
        }
        Assert.Same(parent, t.Parent);
        Assert.Contains(t, parent.Children);

        t.SetParent(null, true);
        Assert.Empty(parent.Children);
        Assert.Null(t.Parent);
    }

    [Fact]
    public void The_version_changes_on_every_move_of_the_transform_or_an_ancestor_and_on_a_new_parent()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var t = new SceneObject("t", a).Transform;
        // Holds each version seen so far, so a change must give a number that is new, not merely
        // different from the last one.
        var seen = new HashSet<int> { t.Version };
        void Changed()
        {
            Assert.True(seen.Add(t.Version), "a version came back");
        }

        a.Position = Vector3.One; Changed();
        t.LocalPosition = Vector3.UnitX; Changed();
        // Gives b a history of its own before t joins it. A version made up from the ancestors'
        // own counts could otherwise repeat when t goes from a to b and back.
        for (int i = 0; i < 5; i++) { b.Position = new Vector3(i, 0, 0); }
        t.SetParent(b); Changed();
        t.SetParent(a); Changed();
        b.Rotation = Quaternion.Identity;
        Assert.Contains(t.Version, seen); // a transform that is no longer an ancestor does not count
        a.LocalScale = new Vector3(2, 2, 2); Changed();
    }

    /// <summary>
    /// Pairs each depth of a four-link chain as the one moved with each depth as the one read
    /// first, 16 cases in all.
    /// </summary>
    public static TheoryData<int, int> MovedAndFirstRead()
    {
        var data = new TheoryData<int, int>();
        for (int moved = 0; moved < 4; moved++)
            for (int read = 0; read < 4; read++)
                data.Add(moved, read);
        return data;
    }

    // The world matrix worked out afresh down the chain, as every read once did.
    private static Matrix4x4 Afresh(Transform t)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation, and after that the parent's matrix on the right.
        // Floating-point products depend on their grouping, and the tests compare exactly, so
        // changing the order or grouping here can break them in the last bits.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Afresh(t.Parent);
    }

    [Theory]
    [InlineData("the child moved")]
    [InlineData("the grandparent turned")]
    [InlineData("the parent scaled")]
    [InlineData("the child given another parent, keeping its world pose")]
    [InlineData("the child given another parent, keeping its local pose")]
    [InlineData("the child taken off its parent")]
    public void The_kept_world_matrix_is_exactly_the_one_worked_out_afresh_after_any_change(string change)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var grand = new SceneObject("grand").Transform;
        var parent = new SceneObject("parent", grand).Transform;
        var child = new SceneObject("child", parent).Transform;
        var other = new SceneObject("other").Transform;
        grand.LocalPosition = new Vector3(3, 1, -2);
        grand.LocalRotation = Angles.FromEuler(5f, 40f, 0f);
        parent.LocalPosition = new Vector3(0.5f, 2, 1);
        parent.LocalScale = new Vector3(1.5f, 0.75f, 2f);
        child.LocalPosition = new Vector3(1, 0, 1);
        child.LocalRotation = Angles.FromEuler(0f, 0f, 20f);
        other.LocalPosition = new Vector3(-4, 0, 7);
        other.LocalRotation = Angles.FromEuler(0f, 90f, 0f);
        foreach (var t in (Transform[])[grand, parent, child, other])
            Assert.Equal(Afresh(t), t.LocalToWorldMatrix); // kept from here

        // Each case alters one link. The check afterwards uses the local values as they stand
        // then, so it proves the matrix matches them, not that SetParent kept the right pose.
        switch (change)
        {
            case "the child moved": child.LocalPosition += new Vector3(0, 0.25f, 0); break;
            case "the grandparent turned": grand.LocalRotation *= Angles.FromEuler(0f, 15f, 0f); break;
            case "the parent scaled": parent.LocalScale = new Vector3(2f); break;
            case "the child given another parent, keeping its world pose": child.SetParent(other, worldPositionStays: true); break;
            case "the child given another parent, keeping its local pose": child.SetParent(other, worldPositionStays: false); break;
            default: child.SetParent(null); break;
        }
        // The child is read first, so it has to notice a change higher up before any ancestor has
        // been read again.
        foreach (var t in (Transform[])[child, parent, grand, other])
            Assert.Equal(Afresh(t), t.LocalToWorldMatrix);
    }

    [Theory]
    [MemberData(nameof(MovedAndFirstRead))]
    public void A_deep_chain_follows_a_move_at_any_depth_whichever_transform_is_read_first(int moved, int firstRead)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var chain = new Transform[4];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = new SceneObject("t" + i, i == 0 ? null : chain[i - 1]).Transform;
            chain[i].LocalPosition = new Vector3(i + 1, 0.5f * i, -i);
            chain[i].LocalRotation = Angles.FromEuler(10f * i, 30f + i, 5f);
            // World scale multiplies down the chain, reaching 1 x 1.1 x 1.2 x 1.3 = 1.716 at the
            // last link.
            chain[i].LocalScale = new Vector3(1f + 0.1f * i); // even scales, so the rotation can be read back from the matrix
        }
        var versions = new int[4];
        // Later rounds start from values worked out after an earlier move, so refreshing correctly
        // just once is not enough.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < chain.Length; i++)
            {
                _ = chain[i].EulerAngles; // every world pose (and its angles) worked out before the move
                versions[i] = chain[i].Version;
            }
            chain[moved].LocalPosition += new Vector3(round + 1, 2f, 0f);
            chain[moved].LocalRotation *= Angles.FromEuler(0f, 15f, 0f);
            // This one read may refresh part of the chain. The links above and below it must still
            // come out right in the loop that follows.
            _ = chain[firstRead].Rotation;
            for (int i = 0; i < chain.Length; i++)
            {
                var m = chain[i].LocalToWorldMatrix;
                Near(m.Translation, chain[i].Position);
                // Scale is the leftmost factor of the matrix, so multiplying by its inverse on the
                // left leaves pure rotation and translation, from which the quaternion can be
                // read.
                SameRotation(Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateScale(Vector3.One / chain[i].LossyScale) * m),
                    chain[i].Rotation);
                Assert.Equal(Angles.ToEuler(chain[i].Rotation), chain[i].EulerAngles);
                // Only the moved link and those below it get a new version: with moved at 2, links
                // 2 and 3 change while 0 and 1 keep theirs.
                if (i >= moved)
                    Assert.NotEqual(versions[i], chain[i].Version);
                else
                    Assert.Equal(versions[i], chain[i].Version);
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(30f, 75f, -10f, 1f)]
    [InlineData(-45f, 190f, 5f, 2.5f)]
    public void Setting_the_world_pose_at_once_places_a_child_as_setting_position_then_rotation_does(
        float pitch, float yaw, float roll, float parentScale)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(3, -2, 7);
        parent.Rotation = Angles.FromEuler(pitch, yaw, roll);
        // Uneven scale makes the conversion to local position differ per axis, so a mix-up in the
        // order of unrotating and unscaling would show.
        parent.LocalScale = new Vector3(parentScale, 1f, 0.5f);
        var together = new SceneObject("together", parent).Transform;
        var apart = new SceneObject("apart", parent).Transform;
        var position = new Vector3(-4, 1.5f, 12);
        var rotation = Angles.FromEuler(10f, -60f, 3f);
        together.SetWorldPose(position, rotation);
        apart.Position = position;
        apart.Rotation = rotation;
        // Compared exactly, so SetWorldPose has to give the same floats as the two separate
        // setters, not just a close pose.
        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
    }

    [Fact]
    public void SetParent_refuses_a_loop()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        // b already hangs under a, so accepting this would make a its own ancestor, and a walk up
        // the parents, such as the one in Afresh, would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(Space.Self, 1f, 0f, 0f)]
    [InlineData(Space.World, 0f, 0f, 1f)]
    public void Translate_moves_along_own_axes_or_world_axes(Space space, float ex, float ey, float ez)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 2, 0);
        t.EulerAngles = new Vector3(0, 90, 0);
        // One unit along own z goes to +x after the yaw, while one along world z stays on z. The
        // starting height of 2 must survive both.
        t.Translate(new Vector3(0, 0, 1), space);
        Near(new Vector3(ex, 2f + ey, ez), t.Position);
    }

    [Fact]
    public void Translate_self_under_a_scaled_parent_moves_the_world_distance_asked()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var p = new SceneObject("p").Transform;
        p.LocalScale = new Vector3(4, 4, 4);
        var t = new SceneObject("t", p).Transform;
        t.Translate(0, 0, 2);
        // The distance is in world units: the local offset has to become 0.5, which the parent's
        // scale of 4 brings back to 2.
        Near(new Vector3(0, 0, 2), t.Position);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void Rotate_turns_about_own_or_world_axes(Space space)
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90); // rolled: own x axis points up
        // Without the roll set above, own x and world x would coincide and both spaces would give
        // the same answer.
        t.Rotate(new Vector3(90, 0, 0), space);
        if (space == Space.Self)
            Near(new Vector3(1, 0, 0), t.Forward); // pitch about own x (now world up) turns +z to +x, as a yaw would
        else
            Near(new Vector3(0, -1, 0), t.Forward); // pitch about world x turns +z to -y
    }
}

/// <summary>
/// Follows one grandchild through a run of changes above it, reading its world position after each,
/// so every step starts from a value already worked out. The steps build on one another and cannot
/// be reordered.
/// </summary>
public class TransformCacheTests
{
    [Fact]
    public void A_deep_child_follows_every_change_above_it()
    {
        // The random name gives each run a data directory of its own, so runs do not share files.
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fc-tc-" + Guid.NewGuid()) });
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        c.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), c.Transform.Position);

        a.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 1), c.Transform.Position);

        b.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var p = c.Transform.Position;
        // The middle object's yaw swings the offset of 1 from z to x, giving 10 + 1.
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        a.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        // The scale doubles the offset but not the top object's own position: 10 + 2 x 1.
        Assert.Equal(12f, c.Transform.Position.X, 4);

        var d = new SceneObject("d");
        d.Transform.Position = new System.Numerics.Vector3(0, 5, 0);
        // Keeping the local pose drops the old parent's position and scale but keeps the yaw of
        // 90, so the offset is 1 along x again, now raised by 5.
        b.Transform.SetParent(d.Transform, false);
        Assert.Equal(new System.Numerics.Vector3(1, 5, 0), Round(c.Transform.Position));
        b.Transform.SetParent(null, false);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), Round(c.Transform.Position));
    }

    /// <summary>
    /// Turning by 90 degrees leaves tiny remainders where a zero is expected; four decimals remove
    /// them so that whole vectors can be compared.
    /// </summary>
    private static System.Numerics.Vector3 Round(System.Numerics.Vector3 v) =>
        new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}

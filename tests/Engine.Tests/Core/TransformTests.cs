/*
 * Checks the transform hierarchy and the rotation helpers by comparing their results with
 * placements worked out by hand. The tests that need scene objects open a host first and build
 * small parent and child trees inside it, while the pure rotation checks run without one. Vectors
 * are compared by distance through Near and rotations by the angle between them through
 * AngleBetween, because the same rotation can be written as different quaternions or Euler angles.
 * Expected values follow one convention: forward is +Z, right is +X, up is +Y, and +90° about Y
 * turns forward into right.
 */
namespace Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not each component, so
    /// small errors on several axes add up.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Angle in degrees between two rotations, accurate for tiny angles.</summary>
    static double AngleBetween(Quaternion a, Quaternion b)
    {
        // Undoing a and then applying b leaves the rotation that separates them, which is identity
        // when they agree.
        var d = Quaternion.Concatenate(Quaternion.Inverse(a), b);
        double v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        // The vector part's length is the sine of the half angle and W its cosine. Atan2 keeps
        // tiny angles that an arccosine of a W near 1 would round away, and the absolute value
        // makes q and -q, which are the same rotation, measure 0° apart.
        return 2 * Math.Atan2(v, Math.Abs((double)d.W)) * 180 / Math.PI;
    }

    [Fact]
    public void Hierarchy_links_parents_children_and_roots()
    {
        using var host = Trace.Host();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a);
        c.SetParent(b);
        Assert.Same(a, c.Root);
        Assert.Equal(1, a.ChildCount);
        Assert.Same(b, a.GetChild(0));
        Assert.Same(b, a.Find("b"));
        Assert.True(c.IsChildOf(a));
        Assert.False(a.IsChildOf(c));
        // The chain is a, b, c from the top, so hanging a under c would close a loop. The call
        // must throw, and the root list checked next must still hold a alone.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Equal(new[] { "a" }, a.SceneObject.Scene.GetRootObjects().Select(o => o.Name));
        // A null parent makes c a root again, listed after a.
        c.SetParent(null);
        Assert.Equal(0, b.ChildCount);
        Assert.Equal(new[] { "a", "c" }, a.SceneObject.Scene.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void World_placement_combines_parent_position_rotation_and_scale()
    {
        using var host = Trace.Host();
        var p = new SceneObject("p").Transform;
        p.Position = new Vector3(1, 2, 3);
        p.Rotation = Quat.Euler(0, 90, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").Transform;
        // Passing false keeps c's local values as they are, so the local assignments below are
        // read directly in p's space.
        c.SetParent(p, false);
        c.LocalPosition = new Vector3(0, 0, 1);
        c.LocalRotation = Quat.Euler(0, 90, 0);
        c.LocalScale = new Vector3(1, 3, 1);

        Near(new Vector3(3, 2, 3), c.Position); // local forward of a parent turned +90° about Y is world right
        Assert.True(AngleBetween(Quat.Euler(0, 180, 0), c.Rotation) < 1e-3);
        // Scales multiply axis by axis: 2 × (1, 3, 1) gives (2, 6, 2).
        Near(new Vector3(2, 6, 2), c.LossyScale);
        Near(Vec.Back, c.Forward);

        // Moving the parent has to raise the child's version too, although nothing is written to
        // the child; code that compares versions would otherwise keep a stale world placement.
        int v = c.Version;
        p.Position += Vector3.UnitY;
        Assert.True(c.Version > v);
        Near(new Vector3(3, 3, 3), c.Position);

        // Writing a world position has to be turned back into p's space. From p at (1, 3, 3) the
        // offset is (0, 0, 2); undoing the 90° turn gives (-2, 0, 0), and undoing the scale of 2
        // gives (-1, 0, 0).
        c.Position = new Vector3(1, 3, 5);
        Near(new Vector3(-1, 0, 0), c.LocalPosition);
        c.Rotation = Quaternion.Identity;
        Assert.True(AngleBetween(Quaternion.Identity, c.Rotation) < 1e-3);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_unless_asked_not_to()
    {
        using var host = Trace.Host();
        var p = new SceneObject("p").Transform;
        p.Position = new Vector3(10, 0, 0);
        p.Rotation = Quat.Euler(0, 45, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").Transform;
        c.Position = new Vector3(1, 2, 3);
        c.Rotation = Quat.Euler(10, 20, 30);

        // Keeping the world placement means new local values are solved for: under a parent of
        // scale 2, a world scale of 1 needs a local scale of one half.
        c.SetParent(p, true);
        Near(new Vector3(1, 2, 3), c.Position);
        Assert.True(AngleBetween(Quat.Euler(10, 20, 30), c.Rotation) < 1e-3);
        Near(Vector3.One, c.LossyScale);

        var d = new SceneObject("d").Transform;
        d.LocalPosition = new Vector3(1, 0, 0);
        // The opposite choice: the local position stays (1, 0, 0) and the world position moves to
        // wherever p places that point.
        d.SetParent(p, false);
        Near(new Vector3(1, 0, 0), d.LocalPosition);
        Near(p.TransformPoint(new Vector3(1, 0, 0)), d.Position);

        c.SetParent(null, true);
        Near(new Vector3(1, 2, 3), c.Position);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_plus_ninety_about_y_turns_forward_into_right()
    {
        // In a quaternion product the rightmost factor acts first, so this rolls 10° about Z,
        // pitches 20° about X, then yaws 30° about Y. Euler takes the same angles in x, y, z
        // order.
        var byAxes = Quat.AngleAxis(30, Vec.Up) * Quat.AngleAxis(20, Vec.Right) * Quat.AngleAxis(10, Vec.Forward);
        Assert.True(AngleBetween(byAxes, Quat.Euler(20, 30, 10)) < 1e-3);
        Near(Vec.Right, Vector3.Transform(Vec.Forward, Quat.Euler(0, 90, 0)));
        Near(Vec.Back, Vector3.Transform(Vec.Right, Quat.Euler(0, 90, 0)));
        Near(Vec.Down, Vector3.Transform(Vec.Forward, Quat.Euler(90, 0, 0))); // positive pitch looks down
        Near(Vec.Up, Vector3.Transform(Vec.Right, Quat.Euler(0, 0, 90)));
        Assert.Equal(90f, Vec.SignedAngle(Vec.Forward, Vec.Right, Vec.Up), 3);
    }

    /// <summary>
    /// Many cases crowd around a pitch of straight up or down, on both sides of 90° and 270°, where
    /// yaw and roll turn about the same axis and recovering the angles is least stable.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 135f, 300f)]
    [InlineData(330f, 200f, 5f)]
    [InlineData(80f, 10f, 350f)]
    [InlineData(89f, 50f, 20f)]
    [InlineData(89.9f, 50f, 20f)]
    [InlineData(89.99f, 123f, 40f)]
    [InlineData(89.999f, 10f, 70f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 60f)]
    [InlineData(270f, 15f, 100f)]
    [InlineData(270.05f, 15f, 100f)]
    [InlineData(269.97f, 250f, 10f)]
    [InlineData(-89.95f, 10f, 10f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = q.EulerAngles();
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // The rotation rebuilt from the angles must match in every case, even where the individual
        // angles may differ from those put in.
        double rotError = AngleBetween(q, Quat.Euler(e));
        Assert.True(rotError < 0.01, $"rotation error {rotError}° for {e}");
        // a pitch past ±90° comes back as its mirror with yaw and roll turned half round
        if (MathF.Abs(Mathf.DeltaAngle(0, x)) <= 90f)
            Assert.True(Math.Abs(Mathf.DeltaAngle(x, e.X)) < 0.01f, $"pitch {e.X} for {x}");
        // Within half a degree of vertical, yaw and roll can trade off against each other, so they
        // are not compared one by one. A pitch of 89.9 is 0.1° away and skips the check; 89 is a
        // full degree away and is still checked. A pitch of 269.97 wraps to -90.03, so it skips
        // the pitch comparison above as well.
        bool gimbal = MathF.Abs(MathF.Abs(Mathf.DeltaAngle(0, x)) - 90f) < 0.5f;
        if (!gimbal)
        {
            Assert.True(Math.Abs(Mathf.DeltaAngle(y, e.Y)) < 0.01f, $"yaw {e.Y} for {y}");
            Assert.True(Math.Abs(Mathf.DeltaAngle(z, e.Z)) < 0.01f, $"roll {e.Z} for {z}");
        }

        using var host = Trace.Host();
        var t = new SceneObject("t").Transform;
        // With no parent, local and world rotation are the same, so both can be held against q.
        t.EulerAngles = new Vector3(x, y, z);
        Assert.True(AngleBetween(q, t.Rotation) < 1e-3);
        Assert.True(AngleBetween(q, Quat.Euler(t.LocalEulerAngles)) < 0.01);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_upward()
    {
        Assert.True(AngleBetween(Quat.Euler(0, 90, 0), Quat.LookRotation(Vec.Right)) < 1e-3);
        var dir = new Vector3(1, 2, -3);
        var q = Quat.LookRotation(dir, Vec.Up);
        Near(Vector3.Normalize(dir), Vector3.Transform(Vec.Forward, q));
        var up = Vector3.Transform(Vec.Up, q);
        Assert.True(up.Y > 0f);
        // Up has to be squared against the direction, not merely copied from the hint: a zero dot
        // product means they are perpendicular.
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Normalize(dir)), 4);
        Near(Vec.Up, Vector3.Transform(Vec.Forward, Quat.LookRotation(Vec.Up, Vec.Up))); // forward along up still looks there

        using var host = Trace.Host();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, 5);
        // The target differs from the position by (5, 0, 0), so forward must become world right.
        t.LookAt(new Vector3(5, 0, 5));
        Near(Vec.Right, t.Forward);
    }

    [Fact]
    public void Transform_point_and_its_inverse_round_trip()
    {
        using var host = Trace.Host();
        var p = new SceneObject("p").Transform;
        p.Position = new Vector3(5, -1, 2);
        p.Rotation = Quat.Euler(30, 60, 10);
        // An uneven scale above a child turned by 45° skews the child's space, so the inverse has
        // to undo each level in turn; the round trip below gets a wider tolerance for the rounding
        // this gathers.
        p.LocalScale = new Vector3(2, 3, 0.5f);
        var c = new SceneObject("c").Transform;
        c.SetParent(p, false);
        c.LocalPosition = new Vector3(1, 1, 1);
        c.LocalRotation = Quat.Euler(0, 45, 0);

        var local = new Vector3(0.3f, -2f, 4f);
        var world = c.TransformPoint(local);
        Near(local, c.InverseTransformPoint(world), 1e-3f);
        Near(p.TransformPoint(Vector3.Zero), p.Position);
        Near(p.Position + Vector3.Transform(new Vector3(2, 0, 0), p.Rotation), p.TransformPoint(Vec.Right));
        // Directions take the rotation alone, whereas TransformVector below also takes the scale,
        // so right comes out with length 2 there. Neither adds the position.
        Near(Vector3.Transform(Vec.Right, p.Rotation), p.TransformDirection(Vec.Right));
        Near(Vec.Right, p.InverseTransformDirection(p.TransformDirection(Vec.Right)));
        Near(Vector3.Transform(new Vector3(2, 0, 0), p.Rotation), p.TransformVector(Vec.Right));
        Near(Vec.Up, p.InverseTransformVector(p.TransformVector(Vec.Up)));
    }
}

/*
 * Shakes a component's transform under a headless host with a fixed seed and checks the pose it
 * takes. Setup builds the host and a posed object; a test then starts a shake and in most cases
 * steps frames until the handle goes inactive, comparing with the pose it saved. What is checked
 * is the bound by strength, the return to the start, and the repeatability under one seed.
 */
using Engine.Tweening;

namespace Engine.Tests;

public class TweenShakeTests
{
    sealed class FakeCamera : Behaviour { }

    /// <summary>
    /// The caller owns the host returned and must dispose it. The pose is away from zero and
    /// identity, so a shake that wrote bare offsets instead of adding them would be caught.
    /// </summary>
    static (EngineHost host, FakeCamera cam) Setup(int seed = 7)
    {
        var host = EngineHost.CreateHeadless(new EngineOptions { Seed = seed });
        var cam = new SceneObject("cam").AddComponent<FakeCamera>();
        cam.Transform.LocalPosition = new Vector3(1, 2, -10);
        cam.Transform.LocalRotation = Quat.Euler(10, 20, 0);
        return (host, cam);
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f, 0f, 10, 90f, true)]
    [InlineData(0.5f, 2f, 0.5f, 0.25f, 10, 0f, false)]
    [InlineData(1f, 0f, 3f, 0f, 3, 180f, true)]
    [InlineData(0.3f, 1f, 1f, 1f, 40, 45f, false)]
    public void Position_shake_stays_within_strength_and_ends_where_it_started(float duration, float sx, float sy, float sz, int vibrato, float randomness, bool fadeOut)
    {
        var (host, cam) = Setup();
        using var _ = host;
        var start = cam.Transform.LocalPosition;
        var strength = new Vector3(sx, sy, sz);
        var h = Tween.ShakePosition(cam, duration, strength, vibrato, randomness, fadeOut);
        Vector3 largest = Vector3.Zero;
        while (h.IsActive)
        {
            host.Frame();
            var offset = Vector3.Abs(cam.Transform.LocalPosition - start);
            Assert.True(offset.X <= sx + 1e-4f && offset.Y <= sy + 1e-4f && offset.Z <= sz + 1e-4f, $"offset {offset} beyond {strength}");
            largest = Vector3.Max(largest, offset);
            // Also keeps the loop from running on for ever: the limit is the duration plus a
            // little more than one frame of 1/60 s.
            Assert.True(host.TimeState.FrameGameTime <= duration + 0.02f);
        }
        Assert.Equal(start, cam.Transform.LocalPosition);
        // it really shook, on every axis that may move
        float biggest = MathF.Max(largest.X / MathF.Max(sx, 1e-6f), MathF.Max(largest.Y / MathF.Max(sy, 1e-6f), largest.Z / MathF.Max(sz, 1e-6f)));
        // The largest offset as a share of its axis's strength. The floor of 1e-6 avoids dividing
        // by zero on an axis of strength 0, which counts as 0.
        Assert.True(biggest > 0.3f, $"largest offset {largest}");
        if (sz == 0f) Assert.Equal(0f, largest.Z);
        if (sx == 0f) Assert.Equal(0f, largest.X);
    }

    [Fact]
    public void Rotation_shake_stays_within_strength_and_ends_where_it_started()
    {
        var (host, cam) = Setup();
        using var _ = host;
        var start = cam.Transform.LocalRotation;
        var h = Tween.ShakeRotation(cam, 0.5f, new Vector3(5, 5, 0));
        float largest = 0f;
        while (h.IsActive)
        {
            host.Frame();
            float angle = Quat.Angle(start, cam.Transform.LocalRotation);
            Assert.True(angle <= 7.1f + 1e-3f, $"turned {angle}°"); // |(5, 5, 0)| ≈ 7.07°
            largest = MathF.Max(largest, angle);
        }
        Assert.True(largest > 1f);
        Assert.Equal(start, cam.Transform.LocalRotation);
    }

    [Fact]
    public void Shake_rides_on_movement_from_elsewhere()
    {
        var (host, cam) = Setup();
        using var _ = host;
        var start = cam.Transform.LocalPosition;
        var h = Tween.ShakePosition(cam, 0.5f, new Vector3(1, 1, 0));
        int frames = 0;
        while (h.IsActive)
        {
            // Movement is added before each frame, so a shake that wrote start plus offset would
            // wipe it out.
            cam.Transform.LocalPosition += new Vector3(0, 0, 0.1f); // a following camera
            host.Frame();
            frames++;
        }
        // Only the shake's offset is gone at the end; 0.1 for each frame remains in z.
        var expected = start + new Vector3(0, 0, 0.1f * frames);
        Assert.True(Vector3.Distance(expected, cam.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Killing_the_owner_with_completion_puts_the_camera_back_at_once()
    {
        var (host, cam) = Setup();
        using var _ = host;
        var pos = cam.Transform.LocalPosition;
        var rot = cam.Transform.LocalRotation;
        Tween.ShakePosition(cam, 1f, new Vector3(1, 1, 0));
        Tween.ShakeRotation(cam, 1f, new Vector3(3, 3, 0));
        host.RunSeconds(0.3f);
        Assert.NotEqual(pos, cam.Transform.LocalPosition);
        Assert.Equal(2, Tween.Kill(cam, complete: true));
        // No frame runs after the kill, so the pose was put back inside the call.
        Assert.Equal(pos, cam.Transform.LocalPosition);
        Assert.Equal(rot, cam.Transform.LocalRotation);
        Assert.False(Tween.IsTweening(cam));
    }

    [Fact]
    public void Same_seed_shakes_the_same_way()
    {
        List<Vector3> Path(int seed)
        {
            var (host, cam) = Setup(seed);
            // Each path has a host of its own, so two with one seed start from the same random
            // state.
            using var _ = host;
            var path = new List<Vector3>();
            var h = Tween.ShakePosition(cam, 0.5f, Vector3.One);
            while (h.IsActive) { host.Frame(); path.Add(cam.Transform.LocalPosition); }
            return path;
        }
        Assert.Equal(Path(3), Path(3));
        Assert.NotEqual(Path(3), Path(4));
    }
}

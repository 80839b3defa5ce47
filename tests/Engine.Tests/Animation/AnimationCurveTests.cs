/*
 * Tests AnimationCurve: values held outside the keys, easing and straight presets, explicit
 * tangents, and editing of the key list. Expected values come from the cubic formulas or from
 * simple arithmetic.
 */
namespace Engine.Tests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 6f)]
    [InlineData(3f, 6f)]
    public void Curve_holds_its_end_values_outside_the_keys(float time, float expected)
    {
        var c = AnimationCurve.EaseInOut(0f, 2f, 1f, 6f);
        Assert.Equal(expected, c.Evaluate(time), 5);
    }

    [Fact]
    public void Ease_in_out_is_smoothstep_between_its_keys()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        foreach (var t in new[] { 0.25f, 0.5f, 1f, 1.5f })
        {
            // Smoothstep is defined on 0..1, so time is first divided by the 2 s between the keys.
            float u = t / 2f;
            Assert.Equal(u * u * (3f - 2f * u), c.Evaluate(t), 5);
        }
    }

    [Fact]
    public void Tangents_shape_the_cubic_hermite_and_a_linear_curve_is_straight()
    {
        // The slope is (5 - 1) / (3 - 1) = 2, so time 2 gives 3 and time 1.5 gives 2.
        var line = AnimationCurve.Linear(1f, 1f, 3f, 5f);
        Assert.Equal(3f, line.Evaluate(2f), 5);
        Assert.Equal(2f, line.Evaluate(1.5f), 5);

        // One segment with slopes 1 at both ends over time 0..1 from 0 to 0: h10 + h11 terms only.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, 1f, 0f));
        float t = 0.5f;
        float expected = (t * t * t - 2f * t * t + t) + (t * t * t - t * t);
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        var c = new AnimationCurve();
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, c.Evaluate(0.3f));
        c.AddKey(2f, 4f);
        // A lone key supplies the value at any time.
        Assert.Equal(4f, c.Evaluate(-10f));
        c.AddKey(0f, 0f);
        // AddKey returns the sorted index: 1, between the keys at 0 and 2.
        Assert.Equal(1, c.AddKey(1f, 9f));
        c.AddKey(1f, 2f);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(2f, c.Evaluate(1f), 5);
        c.RemoveKey(1);
        Assert.Equal(2, c.Length);
    }
}

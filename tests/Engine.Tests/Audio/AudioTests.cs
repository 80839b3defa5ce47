/*
 * Tests audio playback state and mixing in a headless host, where nothing is heard but sources
 * still keep time. Each test creates sources, and sometimes listeners, runs frames of 0.1 s, and
 * reads the clock, effective volume or pan that the frame worked out. Rolloff is checked directly
 * against the attenuation function.
 */
using Engine.Audio;

namespace Engine.Tests;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own host,
    /// clock and log, and Dispose ends them.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.1f });
    public void Dispose() => host.Dispose();

    /// <summary>
    /// 1000 samples per second, so 0.25 s needs 250 samples. They are left at zero, as only the
    /// length matters.
    /// </summary>
    static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("source").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_source_ends_with_its_clip_and_a_looping_one_never_does()
    {
        var once = Source(Clip(0.25f));
        var loop = Source(Clip(0.25f));
        loop.Loop = true;
        once.Play(); loop.Play();

        // After 0.2 s the 0.25 s clip is still playing; the third frame takes it to 0.3 s, past
        // its end.
        host.RunFrames(2);
        Assert.True(once.IsPlaying);
        host.RunFrames(1);
        Assert.False(once.IsPlaying);
        host.RunFrames(20);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0f, 0.25f);
    }

    [Fact]
    public void A_delayed_play_starts_on_time_and_pause_holds_the_clock()
    {
        var s = Source(Clip(1f));
        s.PlayDelayed(0.3f);
        // A source waiting out its delay already counts as playing, though its clip time stays at
        // 0.
        Assert.True(s.IsPlaying);
        host.RunFrames(3);
        Assert.Equal(0f, s.Time, 3);
        // The delay used up the first three frames, so these two are the first to move the clip:
        // 0.2 s.
        host.RunFrames(2);
        Assert.Equal(0.2f, s.Time, 3);

        s.Pause();
        Assert.False(s.IsPlaying);
        host.RunFrames(5);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        host.RunFrames(1);
        Assert.Equal(0.3f, s.Time, 3);
    }

    [Fact]
    public void Group_volumes_multiply_and_distance_attenuates()
    {
        var music = new AudioMixerGroup("Music") { Volume = 0.5f };
        var s = Source(Clip(5f));
        s.Volume = 0.8f;
        s.OutputGroup = music;
        s.Play();
        host.Frame();
        // Source volume times group volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, s.EffectiveVolume, 4);

        var listener = new SceneObject("ear").AddComponent<AudioListener>();
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(s.MaxDistance + 1f, 0, 0);
        host.Frame();
        Assert.Equal(0f, s.EffectiveVolume, 4);
        // At the minimum distance there is no attenuation yet, so the volume is back at 0.4 and
        // only the pan shows the position.
        s.Transform.Position = new Vector3(s.MinDistance, 0, 0);
        host.Frame();
        Assert.Equal(0.4f, s.EffectiveVolume, 4);
        Assert.True(s.EffectivePan > 0.99f); // to the right of the listener
        s.Transform.Position = new Vector3(-s.MinDistance * 0.5f, 0, 0);
        host.Frame();
        Assert.Equal(-0.5f, s.EffectivePan, 3); // left, and close: heard more from the middle
        // With no spatial blend the position is ignored: the source is still on the left, yet the
        // pan is 0.
        s.SpatialBlend = 0f;
        host.Frame();
        Assert.Equal((0.4f, 0f), (s.EffectiveVolume, s.EffectivePan));
    }

    /// <summary>
    /// The range is 2 to 40. Logarithmic gain is minimum over distance, 2 / 4 = 0.5, and over the
    /// last quarter of the range, from 30.5, it is also faded in a line to reach 0 at 40. Linear
    /// gain at 21 is (40 - 21) / 38 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 35f, 2f / 35f * (40f - 35f) / (40f - 30.5f))]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 21f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 500f, 0f)]
    public void Rolloff_halves_with_each_doubling_or_falls_in_a_line_and_is_silent_past_the_maximum(AudioRolloff rolloff, float distance, float expected)
        => Assert.Equal(expected, AudioSystem.Attenuation(rolloff, distance, 2f, 40f), 4);

    [Fact]
    public void The_last_enabled_listener_hears_and_the_one_before_takes_over_when_it_goes()
    {
        var s = Source(Clip(5f));
        s.SpatialBlend = 1f;
        // The source sits midway between the ears at 0 and 20, so the sign of the pan tells which
        // one is hearing.
        s.Transform.Position = new Vector3(10f, 0, 0);
        var first = new SceneObject("first ear").AddComponent<AudioListener>();
        var second = new SceneObject("second ear").AddComponent<AudioListener>();
        second.Transform.Position = new Vector3(20f, 0, 0);
        s.Play();
        host.Frame();
        Assert.True(s.EffectivePan < -0.99f, $"pan {s.EffectivePan}"); // left of the second ear
        Assert.Contains(host.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("Two audio listeners"));
        second.Enabled = false;
        host.Frame();
        Assert.True(s.EffectivePan > 0.99f, $"pan {s.EffectivePan}"); // right of the first
        first.Enabled = false;
        host.Frame();
        Assert.Equal(0f, s.EffectivePan); // nobody hears: flat
    }

    [Fact]
    public void Without_a_device_the_game_says_so_once()
    {
        Source(Clip(0.1f)).Play();
        Source(Clip(0.1f)).Play();
        // Two sources play, but the message must appear once per host, not once per source.
        Assert.Single(host.Log.Captured, e => e.Message.Contains("silently"));
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        var s = Source(Clip(5f));
        s.Play();
        s.Enabled = false;
        // Disabling takes effect at once, with no frame in between.
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        s.Play();
        EngineObject.Destroy(s.SceneObject);
        // A frame is run before the check, so Destroy is not required to stop the source at the
        // call itself.
        host.Frame();
        Assert.False(s.IsPlaying);
    }
}

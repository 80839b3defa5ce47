/*
 * Exercises the pooled audio player, the click and music components that drive it, and the clips
 * they play. Each test gets its own headless host and one GameAudioPlayer from the constructor,
 * then lets time pass by running frames of 0.1 s. A play lends out a source, which appears in
 * ActiveSources until it ends or is stopped, and is then counted by InactiveCount; most tests
 * check that cycle or the values set on the lent source. Tests that load the start scene create a
 * second host and search only that one. The clip tests read the sample arrays directly and run no
 * frames.
 */
using Content;
using Content.Audio;
using Engine.Audio;

namespace Game.Tests;

/// <summary>The pooled audio player: reuse, automatic return, the two volumes, loops, delays, followers; and the synthesised clips.</summary>
public sealed class AudioTests : IDisposable
{
    // tenth-of-a-second frames keep the clocks easy to read
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.1f });
    readonly GameAudioPlayer player;

    /// <summary>
    /// The host field initialiser runs before this body, so the scene object is created inside a
    /// live host. The prefab must be set before the first play, since the pool makes its sources
    /// from it.
    /// </summary>
    public AudioTests()
    {
        player = new SceneObject("audio").AddComponent<GameAudioPlayer>();
        player.sourcePrefab = GameBoot.PooledSourceTemplate;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 1000 samples a second a sample is a millisecond, so 0.25 s becomes 250 samples. They are
    /// all zero: these tests read clocks and volumes, not the waveform.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "beep") => new(name, new float[(int)(seconds * 1000)], 1000);

    static GameAudio Sound(float seconds = 0.25f, float volume = 1f, bool loop = false, GameAudioGroup group = GameAudioGroup.Sound)
        => new() { Name = "test", Clip = Clip(seconds), Volume = volume, Loop = loop, Group = group };

    [Fact]
    public void A_finished_sound_returns_its_source_and_the_last_returned_is_reused_first()
    {
        // With 0.1 s frames, 0.25 s runs out inside the third frame and 0.45 s inside the fifth.
        // The different lengths fix the order in which the two sources come back.
        var a = player.Play(Sound(0.25f), 0f);
        var b = player.Play(Sound(0.45f), 0f);
        Assert.NotSame(a, b);
        Assert.Equal(2, player.ActiveSources.Count);

        host.RunFrames(3);
        // a ended during the third frame; it is handed back in the next one
        Assert.False(a.Source!.IsPlaying);
        host.Frame();
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(new[] { b }, player.ActiveSources);
        Assert.Equal(1, player.InactiveCount);
        // These are frames five and six: b ends during the fifth and is handed back in the sixth,
        // just as a ended in the third and came back in the fourth.
        host.RunFrames(2);
        Assert.Empty(player.ActiveSources);
        Assert.Equal(2, player.InactiveCount);

        // b came back last, so it is lent first; then a; only then a new source
        Assert.Same(b, player.Play(Sound(), 0f));
        Assert.Same(a, player.Play(Sound(), 0f));
        // Both returned sources are lent again by now, so the pool is empty and has to grow. The
        // new source is parented to the player like the others.
        var c = player.Play(Sound(), 0f);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Same(player.Transform, c.Transform.Parent);
        Assert.Equal(3, player.ActiveSources.Count);
    }

    [Fact]
    public void Stopping_by_hand_returns_at_once_and_a_second_stop_changes_nothing()
    {
        var a = player.Play(Sound(5f), 0f);
        a.Stop();
        // If the second stop put the source back again, the count below would be 2 and one source
        // could be lent to two sounds at once.
        a.Stop();
        Assert.Empty(player.ActiveSources);
        Assert.Equal(1, player.InactiveCount);
        // A returned source lets go of its clip and is disabled, so nothing of the finished sound
        // is left on it while it waits.
        Assert.Null(a.Source!.Clip);
        Assert.False(a.Enabled);
    }

    /// <summary>
    /// Only the volume of the asset's own group counts: a sound gives 0.5 * 0.8 = 0.4, while music
    /// with the same numbers gives 1 * 0.8 = 0.8 and ignores the 0.5. In the last row -3 is clamped
    /// to 0 before it is multiplied, so the result is 0 and not -3.
    /// </summary>
    [Theory]
    [InlineData(GameAudioGroup.Sound, 0.5f, 1f, 0.8f, 0.4f)]
    [InlineData(GameAudioGroup.Music, 0.5f, 1f, 0.8f, 0.8f)]
    [InlineData(GameAudioGroup.Music, 1f, 0.25f, 0.5f, 0.125f)]
    [InlineData(GameAudioGroup.Sound, -3f, 0f, 1f, 0f)]
    public void The_group_volume_times_the_asset_volume_is_played(GameAudioGroup group, float sound, float music, float volume, float expected)
    {
        player.SoundVolume = sound;
        player.MusicVolume = music;
        var p = player.Play(Sound(volume: volume, group: group), 0f);
        Assert.Equal(expected, p.Source!.Volume, 5);
        Assert.InRange(player.SoundVolume, 0f, 1f);
    }

    [Fact]
    public void Changing_a_volume_clamps_and_reapplies_it_to_every_playing_source_of_its_group()
    {
        player.SoundVolume = 0.5f;
        player.MusicVolume = 0.5f;
        var sound = player.Play(Sound(5f, volume: 0.8f), 0f);
        var music = player.Play(Sound(5f, volume: 0.6f, loop: true, group: GameAudioGroup.Music), 0f);
        Assert.Equal(0.4f, sound.Source!.Volume, 5);

        // The setter clamps 2 to 1 and writes the product to sources already playing, so the sound
        // goes from 0.4 to 1 * 0.8 = 0.8 without a frame being run. The music source stays at 0.5
        // * 0.6 = 0.3, because its group did not change.
        player.SoundVolume = 2f;
        Assert.Equal(1f, player.SoundVolume);
        Assert.Equal(0.8f, sound.Source.Volume, 5);
        Assert.Equal(0.3f, music.Source!.Volume, 5);

        player.MusicVolume = 0f;
        Assert.Equal(0f, music.Source.Volume);
        Assert.Equal(0.8f, sound.Source.Volume, 5);
    }

    [Fact]
    public void A_looping_source_is_never_returned_by_itself_and_a_reused_one_stops_by_itself_again()
    {
        var loop = player.Play(Sound(0.2f, loop: true), 0f);
        Assert.False(loop.AutoStop);
        // Two seconds is ten times the clip's length, so a source that returned itself at the end
        // of its clip would be long gone.
        host.RunSeconds(2f);
        Assert.Equal(new[] { loop }, player.ActiveSources);
        Assert.True(loop.Source!.IsPlaying);

        loop.Stop();
        // The stopped loop is the one source in the pool, so it must be lent again. AutoStop has
        // to be set afresh on each play; left over from the loop, it would keep this one-shot's
        // source out of the pool for good.
        var once = player.Play(Sound(0.2f), 0f);
        Assert.Same(loop, once);
        Assert.True(once.AutoStop);
        host.RunSeconds(0.5f);
        Assert.Empty(player.ActiveSources);
    }

    [Fact]
    public void A_paused_sound_keeps_its_source_until_it_resumes_and_ends()
    {
        var p = player.Play(Sound(0.3f), 0f);
        host.Frame();
        p.Pause();
        // The pause lasts more than three times the 0.3 s clip. A paused source is not finished,
        // so the automatic return has to tell the two apart.
        host.RunSeconds(1f);
        Assert.Equal(new[] { p }, player.ActiveSources);
        p.Resume();
        // About 0.2 s is left to play after the one frame heard before the pause; the rest of the
        // half second covers the later frame in which the source is handed back.
        host.RunSeconds(0.5f);
        Assert.Empty(player.ActiveSources);
    }

    /// <summary>
    /// A delay of 0.5 s is five frames, so the sound starts as the fifth ends and is first heard in
    /// the sixth. Delays a hair above or below zero must act like zero and be heard in the first
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.000001f, 1)]
    [InlineData(-0.000001f, 1)]
    [InlineData(0.5f, 6)]
    public void A_delayed_play_starts_on_time(float delay, int firstFrameHeard)
    {
        var p = player.Play(Sound(2f), delay);
        // The source already counts as playing while it waits for its start; the automatic return
        // would otherwise take it back before it was heard.
        Assert.True(p.Source!.IsPlaying);
        // Eight frames are 0.8 s, well inside the 2 s clip, so the sound cannot end during the
        // loop and the source must still be lent out after it.
        for (int frame = 1; frame <= 8; frame++)
        {
            host.Frame();
            // a start at the frame's very end has played nothing yet
            if (frame < firstFrameHeard) Assert.True(p.Source.Time < 0.001f, $"frame {frame}: the sound started early ({p.Source.Time} s in)");
            else Assert.True(p.Source.Time > 0.05f, $"frame {frame}: the sound has not started");
        }
        // waiting for its start is not the end of it
        Assert.Equal(new[] { p }, player.ActiveSources);
    }

    [Fact]
    public void Flat_and_positioned_plays_set_the_spatial_blend_and_a_parented_one_follows_without_turning()
    {
        var flat = player.Play(Sound(5f), 0f);
        Assert.Equal(0f, flat.Source!.SpatialBlend);

        var at = player.Play(Sound(5f), new Vector3(3, 0, 1), 0f);
        Assert.Equal(1f, at.Source!.SpatialBlend);
        Assert.Equal(new Vector3(3, 0, 1), at.Transform.Position);

        var carrier = new SceneObject("carrier").Transform;
        carrier.Position = new Vector3(1, 0, 0);
        // The position is given in world space and kept as an offset from the carrier: (2, 1, 0) -
        // (1, 0, 0) = (1, 1, 0).
        var follow = player.Play(Sound(5f), new Vector3(2, 1, 0), carrier, 0f);
        Assert.Equal(new Vector3(1, 1, 0), follow.PivotOffset);
        carrier.Position = new Vector3(10, 0, 5);
        // The carrier turns as well as moves, which shows that the offset is not turned with it:
        // (10, 0, 5) + (1, 1, 0) = (11, 1, 5). A turned offset would have moved its 1 from X to
        // the Z axis.
        carrier.Rotation = Quat.Euler(0, 90, 0);
        host.Frame();
        Assert.Equal(new Vector3(11, 1, 5), follow.Transform.Position);

        // Stopping clears the pivot and the offset, so the next sound lent this source does not
        // trail after the old carrier.
        follow.Stop();
        Assert.Null(follow.Pivot);
        Assert.Equal(Vector3.Zero, follow.PivotOffset);
    }

    [Fact]
    public void The_player_follows_its_pivot_with_the_offset_in_world_space()
    {
        var pivot = new SceneObject("camera").Transform;
        player.Pivot = pivot;
        player.LocalPosToPivot = new Vector3(0, 2, 0);
        pivot.Position = new Vector3(5, 0, 0);
        pivot.Rotation = Quat.Euler(0, 45, 0);
        // The player catches up with its pivot during a frame, not when the properties are set. It
        // ends at (5, 0, 0) + (0, 2, 0) and takes over the pivot's rotation; a quaternion dot
        // product close to 1 means the two orientations agree.
        host.Frame();
        Assert.Equal(new Vector3(5, 2, 0), player.Transform.Position);
        Assert.True(Quaternion.Dot(pivot.Rotation, player.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_main_clip_and_each_alternative_are_equally_likely()
    {
        var clips = new[] { Clip(1, "main"), Clip(1, "a"), Clip(1, "b"), Clip(1, "c") };
        var audio = new GameAudio { Name = "shot", Clip = clips[0], AdditionalClips = clips[1..] };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 4000; i++)
        {
            var p = player.Play(audio, 0f);
            counts[p.Source!.Clip!.Name] = counts.GetValueOrDefault(p.Source.Clip.Name) + 1;
            // Returning the source at once lets a single one serve all 4000 plays, and no frame
            // has to run.
            p.Stop();
        }
        Assert.Equal(4, counts.Count);
        // Each of the four clips is expected 1000 times. The standard deviation is sqrt(4000 *
        // 0.25 * 0.75), about 27, so a band of 150 either way is more than five deviations wide
        // and an even choice practically never leaves it.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void An_asset_without_a_group_fails_and_the_pool_keeps_its_source()
    {
        var bad = Sound(group: (GameAudioGroup)7);
        // The pool has already supplied a source when the unknown group is rejected. It must go
        // back before the exception leaves Play, which is why one inactive source is expected and
        // no active one.
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Play(bad, 0f));
        Assert.Empty(player.ActiveSources);
        Assert.Equal(1, player.InactiveCount);
    }

    [Fact]
    public void Assets_are_found_by_exact_name_and_a_click_plays_its_sound()
    {
        player.Audios = GameSounds.CreateAssets(new AudioMixerGroup("s"), new AudioMixerGroup("m"));
        // The lookup gives null for a name that does not match exactly, instead of throwing.
        Assert.Null(player.GetAudio("click"));
        var click = player.GetAudio(GameSounds.Click);
        Assert.NotNull(click);

        // The click component is given only its asset and finds the audio player by itself. Its
        // sound is flat, so the spatial blend is 0 wherever the button is.
        var button = new SceneObject("button").AddComponent<ClickPlayer>();
        button.gameAudio = click;
        button.OnPointerDown(new Engine.UI.PointerEventData());
        var p = Assert.Single(player.ActiveSources);
        Assert.Same(click, p.Audio);
        Assert.Same(click!.Mixer, p.Source!.OutputGroup);
        Assert.Equal(0f, p.Source.SpatialBlend);
    }

    [Fact]
    public void A_positioned_play_is_placed_before_its_first_moment_is_heard()
    {
        var ear = new SceneObject("ear").AddComponent<AudioListener>();
        var far = new Vector3(0f, 0f, GameBoot.PositionedMaxDistance * 0.5f);
        var started = new List<(float Volume, float Pan, float Blend)>();
        // The callback runs inside Play, at the moment the voice starts, and no frame is run in
        // this test. The recorded numbers are therefore those of the very first moment, before any
        // later update could correct them.
        host.GetModule<AudioSystem>().Backend = new Heard(s => started.Add((s.EffectiveVolume, s.EffectivePan, s.SpatialBlend)));
        player.Play(Sound(1f), far, 0f);
        player.Play(Sound(1f), new Vector3(-GameBoot.PositionedMinDistance, 0f, 0f), new SceneObject("mover").Transform, 0f);
        player.Play(Sound(1f), 0f);
        Assert.Equal(3, started.Count);
        // Volume falls as the minimum distance divided by the actual distance, and this source
        // lies at half the maximum distance. The second source sits at exactly the minimum
        // distance to the left, which gives full volume and a pan of -1; the flat one ignores
        // position altogether.
        Assert.Equal(GameBoot.PositionedMinDistance / far.Z, started[0].Volume, 3);
        Assert.Equal((1f, -1f, 1f), started[1]);
        Assert.Equal((1f, 0f, 0f), started[2]);
        Assert.True(ear.Exists());
    }

    /// <summary>A device that only notes what each voice starts with.</summary>
    sealed class Heard(Action<AudioSource> onStart) : IAudioBackend
    {
        public void Start(AudioSource source) => onStart(source);
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Update(AudioSource source) { }
    }

    /// <summary>
    /// The names come from the clip table itself, so a clip added there is checked without touching
    /// this test.
    /// </summary>
    public static TheoryData<string> ClipNames => new(GameSounds.Clips.Keys);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_synthesised_clip_is_audible_and_never_clips(string name)
    {
        var clip = GameSounds.Clips[name];
        Assert.True(clip.Length > 0.02f, $"{name} is {clip.Length} s long");
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // The root mean square measures loudness over the whole clip, so a single loud sample that
        // satisfies the peak check cannot hide an otherwise silent clip.
        double rms = Math.Sqrt(energy / clip.Samples.Length);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        // a one-shot has died away before its clip ends, instead of being cut off
        if (!name.StartsWith("Music", StringComparison.Ordinal))
        {
            // A hundredth of the sample rate is the number of samples in 10 ms. A clip with a peak
            // of 0.5 must stay below 0.05 there; music is left out because it loops and has no end
            // to fade to.
            int tail = clip.SampleRate / 100;
            float tailPeak = 0f;
            for (int i = clip.Samples.Length - tail; i < clip.Samples.Length; i++) tailPeak = MathF.Max(tailPeak, MathF.Abs(clip.Samples[i]));
            Assert.True(tailPeak < 0.1f * peak, $"{name} is cut off at its end ({tailPeak:0.000} of {peak:0.000} in the last 10 ms)");
        }
    }

    [Theory]
    [InlineData(GameSounds.MusicRoad)]
    [InlineData(GameSounds.MusicArena)]
    [InlineData(GameSounds.MusicDefence)]
    public void A_music_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var s = GameSounds.Clips[name].Samples;
        // When the loop wraps, the last sample is followed by the first, so their difference is
        // the step heard at the seam.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typicalStep = 0f;
        // Despite its name, the variable holds the largest step between neighbouring samples, not
        // an average. A seam no bigger than that does not stand out as a click.
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typicalStep, $"the seam jumps by {seam}, more than any step inside the loop ({typicalStep})");
        Assert.InRange(GameSounds.Clips[name].Length, 6f, 12f);
    }

    /// <summary>
    /// The two stages add nothing to their base, so apart from the scene object's name only the
    /// type tells them apart when GameMusic picks the arena or the defence loop.
    /// </summary>
    sealed class ArenaTestStage : DorivIriver.Korvath.RaidStage { }
    sealed class DefenceTestStage : DorivIriver.Korvath.RaidStage { }

    [Fact]
    public void Level_music_follows_the_stage_kind_and_gives_way_to_the_result_stinger()
    {
        player.Audios = GameSounds.CreateAssets(new AudioMixerGroup("s"), new AudioMixerGroup("m"));
        new SceneObject("music").AddComponent<GameMusic>();
        // The names come in the order of ActiveSources, where a newer play stands after an older
        // one. The comparisons below rely on that order.
        string[] Playing() => player.ActiveSources.Select(p => p.Audio!.Name).ToArray();

        // Single throws unless exactly one source plays the name, so a loop started twice fails
        // here too.
        float VolumeOf(string name) => player.ActiveSources.Single(p => p.Audio!.Name == name).Source!.Volume;
        float full = 0.6f; // the loops' asset volume

        DorivIriver.Korvath.SignalBus.Level.Raise();
        Assert.Equal(new[] { GameSounds.MusicRoad }, Playing());
        Assert.Equal(0f, VolumeOf(GameSounds.MusicRoad));
        // The extra 0.1 s is one more frame, so the fade has surely reached its end.
        host.RunSeconds(GameMusic.FadeSeconds + 0.1f);
        Assert.Equal(full, VolumeOf(GameSounds.MusicRoad), 4);

        // a new loop fades in while the old one fades out, then the old one is gone
        var arena = new SceneObject("arena").AddComponent<ArenaTestStage>();
        DorivIriver.Korvath.SignalBus.StageStart.Raise(arena);
        Assert.Equal(new[] { GameSounds.MusicRoad, GameSounds.MusicArena }, Playing());
        // After two frames, 0.2 s, both loops have to be part way through their fades; a hard
        // switch or a fade one after the other would fall outside these ranges.
        host.Frame();
        host.Frame();
        Assert.InRange(VolumeOf(GameSounds.MusicRoad), 0.3f * full, 0.8f * full);
        Assert.InRange(VolumeOf(GameSounds.MusicArena), 0.2f * full, 0.7f * full);
        host.RunSeconds(GameMusic.FadeSeconds);
        Assert.Equal(new[] { GameSounds.MusicArena }, Playing());
        Assert.Equal(full, VolumeOf(GameSounds.MusicArena), 4);
        // Raising the start of the same stage again must not start a second copy of the loop that
        // is already playing.
        DorivIriver.Korvath.SignalBus.StageStart.Raise(arena);
        Assert.Equal(new[] { GameSounds.MusicArena }, Playing());

        // Finishing the stage plays the clear stinger, which still sounds after the next fade. It
        // was started before the defence loop and so comes first.
        DorivIriver.Korvath.SignalBus.StageFinish.Raise(arena);
        DorivIriver.Korvath.SignalBus.StageStart.Raise(new SceneObject("defence").AddComponent<DefenceTestStage>());
        host.RunSeconds(GameMusic.FadeSeconds + 0.1f);
        Assert.Equal(new[] { GameSounds.StageClear, GameSounds.MusicDefence }, Playing());

        // The outcome has to be set before the finish signal is raised, because it decides which
        // stinger is played.
        DorivIriver.Korvath.SignalBus.LevelSucceed.Value = false;
        DorivIriver.Korvath.SignalBus.LevelSceneFinish.Raise();
        Assert.Contains(GameSounds.Loss, Playing());
        host.RunSeconds(GameMusic.FadeSeconds + 0.1f);
        // The clear stinger may or may not have run out by now, so it is filtered out; what
        // matters is that the defence loop has faded away.
        Assert.Equal(new[] { GameSounds.Loss }, Playing().Where(n => n != GameSounds.StageClear));
        host.RunSeconds(3f);
        Assert.Empty(player.ActiveSources);
    }

    [Fact]
    public void The_start_scene_holds_one_player_with_every_asset()
    {
        // The class's own host already holds an audio player. Searching through this second host
        // finds only what the start scene created.
        using var own = EngineHost.CreateHeadless();
        var bundle = new DorivIriver.Korvath.LevelBundle();
        GameBoot.RegisterStartScene(own, bundle);
        own.Scenes.LoadSceneNow(GameBoot.StartScene);
        var players = own.FindObjectsOfType<GameAudioPlayer>();
        var p = Assert.Single(players);
        Assert.Same(GameBoot.PooledSourceTemplate, p.sourcePrefab);
        Assert.Equal(GameSounds.Clips.Count - 1, p.Audios.Count); // the second shot is an alternative
        Assert.All(p.Audios, a => Assert.NotNull(a.Clip));
        Assert.All(p.Audios.Where(a => a.Group == GameAudioGroup.Music), a => Assert.True(a.Loop));
    }
}

/// <summary>The start scene's buttons, in a host of their own (the audio player is the scene's own).</summary>
public sealed class ClickWiringTests
{
    [Fact]
    public void The_games_buttons_click_through_their_click_player_alone()
    {
        using var own = EngineHost.CreateHeadless();
        GameBoot.RegisterStartScene(own, new DorivIriver.Korvath.LevelBundle());
        own.Scenes.LoadSceneNow(GameBoot.StartScene);
        var buttons = own.FindObjectsOfType<Engine.UI.Button>();
        Assert.NotEmpty(buttons);
        var player = Assert.Single(own.FindObjectsOfType<GameAudioPlayer>());
        foreach (var b in buttons)
        {
            var click = b.SceneObject.GetComponent<ClickPlayer>();
            Assert.True(click != null, $"button '{b.SceneObject.Name}' has no click");
            // one path: nothing else on the button answers a press
            Assert.Single(b.SceneObject.GetComponents<Engine.UI.IPointerDownHandler>(), h => h is not Engine.UI.Button);
            // The press goes straight to the handler and no frame runs between buttons, so earlier
            // clicks are still active. The newest play is last in the list, which makes it this
            // button's click.
            click!.OnPointerDown(new Engine.UI.PointerEventData());
            Assert.Equal(GameSounds.Click, player.ActiveSources[^1].Audio!.Name);
        }
    }
}

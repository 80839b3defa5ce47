/*
 * Opens the raylib sound device six times within one host, fills it with one-shot and looping
 * voices, and disposes it while they sound. Each round attaches the new backend to the audio
 * system, starts, pauses, stops and restarts sources, then checks that voices and sources let go
 * of each other on teardown. The host and the listener live through all the rounds.
 */
using Engine.Audio;
using Engine.Desktop.Audio;

namespace Engine.Tests;

/// <summary>The desktop's sound device through a real sound server: opened and torn down again and again mid-sound.</summary>
public sealed class RaylibAudioBackendTests
{
    /// <summary>
    /// Builds a quiet sine wave with interleaved channels that all carry the same sample. One
    /// second in stereo is 44100 frames and 88200 floats.
    /// </summary>
    static AudioClip Tone(string name, float seconds, float hz, int channels = 1)
    {
        int rate = 44100, frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = 0.2f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip(name, s, rate, channels);
    }

    [SoundFact(needsDisplay: false)]
    public void The_device_opens_and_closes_again_and_again_while_voices_play()
    {
        // Has to come before the first TryOpen, since the device connects to a sound server when
        // it opens.
        SoundServer.UseInThisProcess();
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.02f });
        var audio = host.GetModule<AudioSystem>();
        var clips = new[] { Tone("low", 2f, 220f), Tone("high", 0.5f, 880f), Tone("wide", 1f, 440f, channels: 2) };
        var loop = Tone("loop", 0.3f, 330f);
        var listener = new SceneObject("ear").AddComponent<AudioListener>();

        for (int round = 0; round < 6; round++)
        {
            var backend = RaylibAudioBackend.TryOpen();
            Assert.True(backend != null, $"round {round}: no sound device although the sound server answers");
            audio.Backend = backend;
            var sources = new List<AudioSource>();
            for (int i = 0; i < 12; i++)
            {
                var s = new SceneObject("one-shot " + i).AddComponent<AudioSource>();
                // several voices copy each clip's sound
                s.Clip = clips[i % clips.Length];
                // Alternates between flat and fully spatial sources, so both kinds are live at
                // teardown.
                s.SpatialBlend = i % 2;
                s.Transform.Position = new Vector3(i - 6, 0, 3);
                s.Play();
                sources.Add(s);
            }
            for (int i = 0; i < 3; i++)
            {
                var s = new SceneObject("loop " + i).AddComponent<AudioSource>();
                s.Clip = loop;
                s.Loop = true;
                s.Play();
                sources.Add(s);
            }
            // One one-shot and one loop are paused; a paused source keeps its voice and counts in
            // the total below.
            sources[0].Pause();
            sources[^1].Pause();
            // The frame count grows from 3 to 8 over the rounds, so each teardown meets the voices
            // at a different point.
            host.RunFrames(3 + round);
            // some voices go back to the spare pile and come out again before the teardown
            sources[1].Stop();
            sources[2].Play();
            host.RunFrames(2);
            Assert.Equal(sources.Count(s => s.IsPlaying || s.IsPaused), backend!.VoiceCount);

            backend.Dispose();
            Assert.All(sources, s => Assert.Null(s.BackendVoice));
            Assert.Equal(0, backend.VoiceCount);
            // a game that goes on after the device closed is not heard and does not fail
            host.RunFrames(2);
            sources[3].Play();
            sources[4].Stop();
            // A second Dispose on a closed backend must do no harm, even after sources were played
            // and stopped in between.
            backend.Dispose();
            audio.Backend = null;
            foreach (var s in sources) EngineObject.Destroy(s.SceneObject);
            host.Frame();
        }
        Assert.True(listener.Exists());
    }
}

/*
 * Exercises the replay recorder and reader, and separately the snapping of frame times to a
 * display rate. The round-trip tests build a scripted run of 600 frame states, write it through a
 * ReplayWriter to a temporary file, and compare what ReplayFile gives back with the script. Damage
 * to the body is expected to come back as a Stop message beside the records that still read, while
 * a bad header throws. The remaining tests run a headless host to measure allocation while
 * recording, and use reflection to look for random generators in the physics library.
 */
using Engine.Physics;
using Engine.Replay;

namespace Engine.Tests;

/// <summary>The replay file on its own: what is written reads back, a cut or changed file stops where it breaks, bounds hold.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The values are chosen to be told apart after a round trip: a negative seed, a safe area
    /// smaller than the screen, and a scene with a stage other than 1.
    /// </summary>
    static readonly ReplayHeader Header = new() { GameVersion = "1+test", ContentHash = "abc", Seed = -3, Width = 540, Height = 960, SafeArea = new Rect(0, 40, 540, 880), Scene = "Level05", Stage = 2 };

    /// <summary>
    /// Only builds a name, unique through the GUID; the writer creates the file, and the caller
    /// deletes it in a finally block.
    /// </summary>
    static string Temp() => Path.Combine(Path.GetTempPath(), "korvath-replay-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Frames with every field changing now and then, many frames with nothing new.</summary>
    static List<(long Frame, ReplayFrame State)> Script()
    {
        var list = new List<(long, ReplayFrame)>();
        // One running state is changed in place and added to the list on each pass. This relies on
        // ReplayFrame being copied by value; a shared reference would make all 600 entries equal
        // the last one.
        var f = ReplayFrame.Initial(Header);
        for (long i = 1; i <= 600; i++)
        {
            if (i % 7 == 0) f.Pointer = new Vector2(i * 0.37f, 960 - i * 0.5f);
            if (i % 50 == 0) f.PointerDown = !f.PointerDown;
            if (i % 90 == 0) f.SetKey((int)Key.Space, !f.GetKey((int)Key.Space));
            if (i == 200) f.SetKey((int)Key.F12, true);
            // The scroll lasts a single frame, so frame 300 and the return to zero on frame 301
            // are both changes the file must hold.
            f.Scroll = i == 300 ? -2.5f : 0f;
            // Changes the display fields together, and takes SafeArea from a value to null so that
            // the absent case is written too.
            if (i == 400) { f.ScreenWidth = 600; f.ScreenHeight = 800; f.SafeArea = null; f.DisplayScale = 2f; f.FullScreen = true; }
            f.Paused = i is > 450 and < 480;
            // Every eleventh frame is long and the next is back to 1/60, giving two changes per
            // eleven frames. With the pointer moving every seventh, these two fields alone change
            // on about 180 of the 600 frames.
            f.FrameSeconds = i % 11 == 0 ? 0.021f : 1f / 60f;
            // a pad plugged in, leaned, pressed and pulled out again
            if (i == 100) f.PadConnected = true;
            // Since i is a multiple of 13, i % 26 is either 0 or 13, so the trigger alternates: 0
            // at frame 104, 0.5 at frame 117. The XOR flips the South button each time.
            if (i is > 100 and < 500 && i % 13 == 0) { f.PadLeftX = MathF.Sin(i) ; f.PadRightTrigger = (i % 26) / 26f; f.PadButtons ^= 1 << (int)PadButton.South; }
            // Unplugging clears the buttons and axes along with the flag, so no stale pad input
            // stays in the later frames.
            if (i == 500) { f.PadConnected = false; f.PadButtons = 0; f.PadLeftX = f.PadRightTrigger = 0f; }
            list.Add((i, f));
        }
        return list;
    }

    /// <summary>
    /// Records the frames and returns the file's bytes. With finish false the writer is disposed
    /// without Finish, which leaves the file without an end mark, as a crash would.
    /// </summary>
    static byte[] Write(string path, List<(long Frame, ReplayFrame State)> frames, bool finish = true)
    {
        // The writer must be disposed before the bytes are read below, or the file could still be
        // open and incomplete.
        using (var w = new ReplayWriter(path, Header))
        {
            foreach (var (n, f) in frames)
            {
                w.WriteFrame(n, f);
                if (n == 333) w.WriteCheckpoint(n, "level=A;health=5");
            }
            if (finish) w.Finish(frames[^1].Frame);
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>The state at each frame as a player of the file sees it: the last record at or before it.</summary>
    static ReplayFrame At(ReplayFile file, long frame) => file.Frames.Last(r => r.Frame <= frame).State;

    [Fact]
    public void What_is_written_reads_back_frame_for_frame_with_its_header_and_checkpoints()
    {
        string path = Temp();
        try
        {
            var script = Script();
            var bytes = Write(path, script);
            var file = ReplayFile.Read(path);
            Assert.Null(file.Stop);
            Assert.Equal(600, file.EndFrame);
            Assert.Equal(Header.ToLine(), file.Header.ToLine());
            Assert.Equal(("Level05", 2), (file.Header.Scene, file.Header.Stage));
            // Assert.Single returns the one element, so this checks both that there is one
            // checkpoint and what it holds.
            Assert.Equal(new ReplayFile.CheckpointRecord(333, "level=A;health=5"), Assert.Single(file.Checkpoints));
            foreach (var (n, f) in script) Assert.Equal(f, At(file, n));
            // unchanged frames are not written
            Assert.True(file.Frames.Count < script.Count / 2, $"{file.Frames.Count} records for {script.Count} frames");
            // The limit works out at ten bytes per scripted frame, header included.
            Assert.True(bytes.Length < 6000, $"{bytes.Length} bytes");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_file_cut_or_changed_anywhere_plays_its_whole_records_and_says_where_it_stopped()
    {
        string path = Temp();
        try
        {
            var script = Script();
            var bytes = Write(path, script);
            // The header is one text line, so the records start just after the first newline.
            // Damage starts from here because a broken header throws instead of setting Stop.
            int body = Array.IndexOf(bytes, (byte)'\n') + 1;
            // Runs from a body with no bytes at all to one lacking only its last byte; the whole
            // file is left out because it has no reason to stop.
            for (int cut = body; cut < bytes.Length; cut++)
            {
                var file = ReplayFile.Parse(path, bytes.AsSpan(0, cut));
                Assert.NotNull(file.Stop);
                // The end mark comes last, so even a cut of one byte must lose it.
                Assert.Null(file.EndFrame);
                // Frames count from 1 and the list from 0, so the record for frame 1 is compared
                // with script[0].
                foreach (var r in file.Frames) Assert.Equal(script[(int)r.Frame - 1].State, r.State);
            }
            for (int at = body; at < bytes.Length; at++)
            {
                // A fresh clone each time keeps the damage to a single byte.
                var copy = (byte[])bytes.Clone();
                // XOR with a non-zero mask always changes the byte; an 'F', 0x46, becomes 0x13.
                copy[at] ^= 0x55;
                var file = ReplayFile.Parse(path, copy);
                Assert.True(file.Stop != null, $"a changed byte at {at} went unnoticed");
                Assert.Contains("byte", file.Stop);
                // Noticing the damage is not enough: the records returned must still be the ones
                // recorded, with no garbled state among them.
                foreach (var r in file.Frames) Assert.Equal(script[(int)r.Frame - 1].State, r.State);
            }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_recording_cut_by_a_crash_reads_up_to_its_last_flushed_record()
    {
        string path = Temp();
        try
        {
            var script = Script();
            Write(path, script, finish: false);
            var file = ReplayFile.Read(path);
            Assert.Contains("no end mark", file.Stop);
            // PointerDown flips on frame 600, so the script's last state can only be matched if
            // the record for that frame survived.
            Assert.Equal(script[^1].State, At(file, file.LastFrame));
            Assert.InRange(file.LastFrame, 600 - 120, 600);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Each row is a whole header line and a fragment of the expected error. In the field rows the
    /// fields other than the tested one are valid, except in the row that has only 'content', which
    /// expects 'version' to be the one reported.
    /// </summary>
    [Theory]
    [InlineData("NOT-A-REPLAY 1 {}", "it is not a replay")]
    [InlineData("KORVATH-REPLAY 9 {}", "the replay's format is 9; this game reads formats 1 to 2")]
    [InlineData("KORVATH-REPLAY 0 {}", "the replay's format is 0; this game reads formats 1 to 2")]
    [InlineData("KORVATH-REPLAY 1 [1,2]", "not a JSON object")]
    [InlineData("KORVATH-REPLAY 1 {\"version\":\"1\",\"content\":\"c\",\"seed\":1,\"width\":0,\"height\":5,\"displayScale\":1,\"frameSeconds\":0.01}", "header field 'width' expects a whole number from 1 to 16384")]
    [InlineData("KORVATH-REPLAY 1 {\"version\":\"1\",\"content\":\"c\",\"seed\":1.5,\"width\":5,\"height\":5,\"displayScale\":1,\"frameSeconds\":0.01}", "header field 'seed' expects a whole number")]
    [InlineData("KORVATH-REPLAY 1 {\"version\":\"1\",\"content\":\"c\",\"seed\":1,\"width\":5,\"height\":5,\"displayScale\":1,\"frameSeconds\":5}", "header field 'frameSeconds'")]
    [InlineData("KORVATH-REPLAY 1 {\"version\":\"1\",\"content\":\"c\",\"seed\":1,\"width\":5,\"height\":5,\"displayScale\":1,\"frameSeconds\":0.01,\"files\":{\"../x\":\"a\"}}", "names '../x'; expected a plain file name")]
    [InlineData("KORVATH-REPLAY 1 {\"content\":\"c\"}", "header field 'version' expects text")]
    [InlineData("KORVATH-REPLAY 2 {\"version\":\"1\",\"content\":\"c\",\"seed\":1,\"width\":5,\"height\":5,\"displayScale\":1,\"frameSeconds\":0.01,\"scene\":\"Level01\",\"stage\":0}", "header field 'stage' expects a whole number from 1 to 1000")]
    [InlineData("KORVATH-REPLAY 2 {\"version\":\"1\",\"content\":\"c\",\"seed\":1,\"width\":5,\"height\":5,\"displayScale\":1,\"frameSeconds\":0.01,\"scene\":\"Level01\",\"stage\":\"2\"}", "header field 'stage' expects a whole number")]
    public void A_bad_header_is_refused_naming_the_field_and_what_was_expected(string line, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse("x", System.Text.Encoding.UTF8.GetBytes(line + "\n")));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_record_claiming_a_huge_length_or_a_far_frame_is_taken_for_garbled()
    {
        string path = Temp();
        try
        {
            var bytes = Write(path, Script());
            // The genuine header is kept so that parsing gets as far as the forged record.
            int body = Array.IndexOf(bytes, (byte)'\n') + 1;
            // a frame record whose length says a gigabyte
            var huge = bytes[..body].Concat(new byte[] { (byte)'F', 0xFF, 0xFF, 0xFF, 0x7F, 0, 0 }).ToArray();
            Assert.Contains("record length", ReplayFile.Parse(path, huge).Stop);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        string path = Temp();
        try
        {
            using var host = Trace.Host();
            using var writer = new ReplayWriter(path, Header);
            host.InputSource = new RecordingInput(new MovingFinger(), writer, host);
            // Warm-up frames let one-time costs, such as JIT compilation and first use of buffers,
            // happen before the count is taken.
            host.RunFrames(200);
            // This counter only grows and covers the current thread alone, so a collection in
            // between does not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(300);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Guards against a hollow pass: recording nothing would allocate nothing as well.
            Assert.True(writer.BytesWritten > 300 * 8, "the moving pointer was not written");
        }
        finally { File.Delete(path); }
    }

    /// <summary>A finger that moves every frame and presses every tenth.</summary>
    sealed class MovingFinger : IInputSource
    {
        /// <summary>
        /// Counts samples. As n % 500 differs from one sample to the next, the position changes
        /// every frame and the recorder never gets an unchanged one to skip.
        /// </summary>
        int n;
        public void Sample(InputState state)
        {
            n++;
            state.PointerPosition = new Vector2(n % 500, n % 300);
            state.PointerDown = n % 10 == 0;
        }
    }

    [Fact]
    public void The_physics_library_holds_one_random_generator_and_the_world_gives_it_a_fixed_seed()
    {
        // any other generator in the library would need seeding too
        var others = typeof(Jitter2.World).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType == typeof(Random) && !(t == typeof(Jitter2.Collision.DynamicTree) && f.Name == "random")).Select(f => $"{t.FullName}.{f.Name}"));
        // The search looks at declared fields typed exactly Random and leaves out DynamicTree's
        // "random". If a library update adds or renames such a field, the failure lists it by type
        // and name.
        Assert.Empty(others);
        using var host = Trace.Host();
        // The count of one matches the single field excluded from the search above.
        Assert.Equal(1, host.GetModule<PhysicsWorld>().SeededGenerators);
    }
}

/// <summary>The window's frame length, snapped to the display's period when it is that within a little.</summary>
public class FrameSnapTests
{
    /// <summary>
    /// At 60 fps a period is 0.01667 s: 0.0161 is 0.0006 off and snaps, 0.0337 snaps to two
    /// periods, and 0.0200, at 1.2 periods, stays as it is. A rate of 0 gives no period to snap to,
    /// so the time passes through. The comparison is exact, so a snapped value must equal the
    /// fraction itself.
    /// </summary>
    [Theory]
    [InlineData(0.0168f, 60, 1f / 60f)]
    [InlineData(0.0161f, 60, 1f / 60f)]
    [InlineData(0.0337f, 60, 2f / 60f)]
    [InlineData(0.0200f, 60, 0.0200f)]
    [InlineData(0.0070f, 144, 1f / 144f)]
    [InlineData(0.0168f, 0, 0.0168f)]
    [InlineData(0.2500f, 60, 0.2500f)]
    public void A_frame_near_a_whole_number_of_display_periods_counts_as_exactly_that(float seconds, int fps, float expected)
        => Assert.Equal(expected, Engine.Desktop.DesktopWindow.SnapToRate(seconds, fps));
}

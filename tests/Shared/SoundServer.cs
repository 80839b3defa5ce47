using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A test that listens through a user-mode sound server (PulseAudio with a null output): skipped, saying why, where
/// there is no server and none can be started, or (for the window's tests) no display.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute(bool needsDisplay = true)
    {
        if (needsDisplay && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is not set (run the tests under xvfb-run -a)";
        else if (SoundServer.Missing() is string why)
            Skip = why;
    }
}

/// <summary>
/// The sound server the listening tests play into: the one already running (as `.ci/run` starts it), or else one
/// this test process starts in a folder of its own and ends when it exits. Each test takes a null output of its
/// own and records that output's monitor, so tests that play at the same time never hear each other.
/// </summary>
public static class SoundServer
{
    static readonly object gate = new();
    static Process? own;
    static string? ownDir;
    static string? serverAddress;

    static readonly Lazy<string?> missing = new(FindMissing);

    /// <summary>Why the listening tests cannot run here, or null when they can.</summary>
    public static string? Missing() => missing.Value;

    static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux()) return "the listening tests use PulseAudio, on Linux only";
        if (!OnPath("parec") || !OnPath("pactl")) return "no sound server tools: parec and pactl are not installed (apt package pulseaudio-utils)";
        if (Responds(null)) return null;
        if (!OnPath("pulseaudio")) return "no sound server: none is running and pulseaudio is not installed (apt package pulseaudio)";
        return null;
    }

    /// <summary>The server's address for child processes (null: the one they find themselves).</summary>
    public static string? Address
    {
        get { Ensure(); return serverAddress; }
    }

    /// <summary>Starts a server of this process's own if none answers; throws saying why when that fails.</summary>
    public static void Ensure()
    {
        lock (gate)
        {
            if (own == null && Responds(null)) return;
            if (own is { HasExited: false } && Responds(serverAddress)) return;
            StartOwn();
        }
    }

    static void StartOwn()
    {
        Stop();
        ownDir = Path.Combine(Path.GetTempPath(), "korvath-sound-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(ownDir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ownDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string socket = Path.Combine(ownDir, "native");
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
                     "--load=module-null-sink sink_name=ci", $"--load=module-native-protocol-unix socket={socket}" })
            info.ArgumentList.Add(a);
        info.Environment["XDG_RUNTIME_DIR"] = ownDir;
        own = Process.Start(info)!;
        own.OutputDataReceived += (_, _) => { };
        own.ErrorDataReceived += (_, _) => { };
        own.BeginOutputReadLine();
        own.BeginErrorReadLine();
        serverAddress = "unix:" + socket;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (own.HasExited) throw new InvalidOperationException($"the sound server ended at start (exit {own.ExitCode})");
            if (Responds(serverAddress)) return;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the sound server did not answer within 10 s");
    }

    static void Stop()
    {
        lock (gate)
        {
            if (own != null)
            {
                try { if (!own.HasExited) { own.Kill(); own.WaitForExit(5000); } } catch (InvalidOperationException) { }
                own.Dispose();
                own = null;
            }
            if (ownDir != null && Directory.Exists(ownDir)) { try { Directory.Delete(ownDir, true); } catch (IOException) { } }
            ownDir = null;
            serverAddress = null;
        }
    }

    /// <summary>Points this process's own native sound code at the server (a child gets it in its environment).</summary>
    public static void UseInThisProcess()
    {
        Ensure();
        if (serverAddress != null) setenv("PULSE_SERVER", serverAddress, 1);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Sets a child's environment so that what it plays goes to the given output of this server.</summary>
    public static void Direct(ProcessStartInfo info, string sink)
    {
        if (Address is string a) info.Environment["PULSE_SERVER"] = a;
        info.Environment["PULSE_SINK"] = sink;
    }

    /// <summary>A null output of its own, removed again when disposed.</summary>
    public static Output NewOutput()
    {
        Ensure();
        string name = "korvath_" + Guid.NewGuid().ToString("N")[..8];
        var (code, text) = Tool("pactl", serverAddress, "load-module", "module-null-sink", $"sink_name={name}");
        if (code != 0 || !int.TryParse(text.Trim(), out int module)) throw new InvalidOperationException($"pactl could not add a null output: {text}");
        return new Output(name, module);
    }

    public sealed class Output(string name, int module) : IDisposable
    {
        public string Name => name;

        /// <summary>Records the output's monitor into a WAV file (16-bit stereo, 44.1 kHz) until disposed.</summary>
        public Recorder Record(string file) => new(name, file);

        public void Dispose() => Tool("pactl", serverAddress, "unload-module", module.ToString());
    }

    public sealed class Recorder : IDisposable
    {
        readonly Process parec;
        public string File { get; }

        internal Recorder(string sink, string file)
        {
            File = file;
            var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-d", sink + ".monitor", "--file-format=wav", "--latency-msec=20", file })
                info.ArgumentList.Add(a);
            if (serverAddress != null) info.Environment["PULSE_SERVER"] = serverAddress;
            parec = Process.Start(info)!;
            parec.ErrorDataReceived += (_, _) => { };
            parec.BeginErrorReadLine();
            // the recording runs before anything plays
            var until = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < until && !parec.HasExited && (!System.IO.File.Exists(file) || new FileInfo(file).Length < 4096)) Thread.Sleep(20);
        }

        /// <summary>Ends the recording (an interrupt, so the file is closed properly).</summary>
        public void Dispose()
        {
            if (!parec.HasExited)
            {
                kill(parec.Id, 2);
                if (!parec.WaitForExit(5000)) parec.Kill();
            }
            parec.WaitForExit();
            parec.Dispose();
        }
    }

    static readonly Lazy<string> NoAutospawnConfig = new(() =>
    {
        string file = Path.Combine(Path.GetTempPath(), "korvath-pulse-client.conf");
        System.IO.File.WriteAllText(file, "autospawn = no\n");
        return file;
    });

    static bool Responds(string? address) => Tool("pactl", address, "info").Code == 0;

    static (int Code, string Text) Tool(string tool, string? address, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (address != null) info.Environment["PULSE_SERVER"] = address;
        // asking whether a server runs must not start one behind our back
        info.Environment["PULSE_CLIENTCONFIG"] = NoAutospawnConfig.Value;
        try
        {
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10000)) { p.Kill(); return (-1, "timed out"); }
            return (p.ExitCode, text + err.Result);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && System.IO.File.Exists(Path.Combine(dir, tool)));
}

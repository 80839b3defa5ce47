using System.Diagnostics;

namespace Game.Tests.App;

/// <summary>Runs the built korvath executable (copied beside the tests) and collects what it said.</summary>
public static class KorvathProcess
{
    public sealed record Result(int ExitCode, string Out, string Err)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Out}\n--- stderr\n{Err}";
    }

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? setup = null, TimeSpan? guard = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "korvath.dll");
        Assert.True(File.Exists(dll), $"the executable is not beside the tests: {dll}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return RunFile(dotnet, [dll, .. args], setup, guard);
    }

    /// <summary>Runs any executable the same way (a release build, a tool), its input closed, its output collected.</summary>
    public static Result RunFile(string file, IEnumerable<string> args, Action<ProcessStartInfo>? setup = null, TimeSpan? guard = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        setup?.Invoke(info);
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a guard against a hung run, not a measure of speed
        var limit = guard ?? TimeSpan.FromMinutes(2);
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(file)} {string.Join(' ', args)} did not end within {limit.TotalMinutes:0} minutes");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh folder of its own, under this test run's folder, which goes when the run ends.</summary>
    public static string TempFolder()
    {
        string dir = Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    // every run's games write saves, logs and screenshots: left behind, a few runs a day fill a disk
    static readonly Lazy<string> RunFolder = new(() =>
    {
        string root = Path.Combine(Path.GetTempPath(), "korvath-tests", "run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return root;
    });
}

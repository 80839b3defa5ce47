using System.Runtime.InteropServices;

namespace App;

public static partial class Program
{
    /// <summary>The keys of another source (the window's), without its pointer: the bot's finger owns the pointer.</summary>
    sealed class KeysOnlyInput : IInputSource
    {
        readonly IInputSource keys;
        readonly InputState scratch = new();
        public KeysOnlyInput(IInputSource keys) { this.keys = keys; }

        public void Sample(InputState state)
        {
            keys.Sample(scratch);
            for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, scratch.GetKey(k));
        }
    }

    /// <summary>Information to standard output; warnings and errors to standard error, where scripts look for them.</summary>
    sealed class ConsoleLogSink : ILogSink
    {
        public ConsoleLogSink()
        {
            // both writers are made now: made at the first error, they could fail for want of the very memory it reports
            _ = Console.Out;
            _ = Console.Error;
        }

        public void Write(in LogEntry entry)
        {
            var w = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(entry.ToString());
            w.Flush();
        }
    }

    /// <summary>
    /// Ctrl+C, a termination request or a hang-up (the terminal closed) ends the run cleanly, so the game still
    /// saves; a second Ctrl+C ends it at once.
    /// </summary>
    sealed class StopSignal : IDisposable
    {
        readonly PosixSignalRegistration? term, hangUp;
        volatile bool requested;

        public StopSignal()
        {
            Console.CancelKeyPress += OnCancel;
            try
            {
                term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; requested = true; });
                hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; requested = true; });
            }
            catch (PlatformNotSupportedException) { term = null; hangUp = null; }
        }

        public bool Requested => requested;

        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            if (requested) return;
            e.Cancel = true;
            requested = true;
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            term?.Dispose();
            hangUp?.Dispose();
        }
    }
}

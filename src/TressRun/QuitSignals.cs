using System.Runtime.InteropServices;
using TressRun.Platform;

namespace TressRun;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a plain <c>kill</c>, Ctrl+C in a terminal, a desktop session logging
/// out) end the game as the window's close button does: the signal only asks the game to quit, and
/// the main loop stops at its next frame, so the report, the log's end line and the exit code are
/// those of an ordinary end. A second signal while that end is still under way is left to the
/// system's default (the process ends at once), so a game that hangs can still be stopped.
/// </summary>
sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly Engine engine;
    readonly List<PosixSignalRegistration> registrations = new(signals.Length);
    int received;

    QuitSignals(Engine engine) => this.engine = engine;

    public static QuitSignals Listen(Engine engine)
    {
        var listener = new QuitSignals(engine);
        foreach (PosixSignal s in signals)
        {
            try { listener.registrations.Add(PosixSignalRegistration.Create(s, listener.Handle)); }
            catch (PlatformNotSupportedException) { } // Windows knows SIGTERM and SIGHUP only as console events
        }
        return listener;
    }

    void Handle(PosixSignalContext context)
    {
        // Runs on a thread of its own: the main loop reads the quit request at its next frame.
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        engine.Log.Info($"{context.Signal}: the game ends.");
        engine.App.Quit();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
        registrations.Clear();
    }
}

using System.Runtime.InteropServices;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (logout, shutdown, Ctrl+C) as a request to quit: the runtime's
/// termination is cancelled and the frame loop, which reads <see cref="Received"/> once a frame,
/// ends the run with the same orderly quit as the window's close. The handler runs on a thread
/// of the runtime's, so it only records the signal. While the listener lives every later signal
/// is cancelled too, so that none cuts the quit short in the middle of a save.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private QuitSignals() { }

    /// <summary>Listens from now until disposed; a platform that lacks one of the signals goes without it.</summary>
    public static QuitSignals Listen()
    {
        var s = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return s;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.CompareExchange(ref _received, (int)context.Signal, 0);
    }

    /// <summary>The first signal received (its name is SIGTERM...), or null before any.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var r and not 0 ? (PosixSignal)r : null;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

using System.Runtime.InteropServices;
using Engine;

namespace FarmTractor;

/// <summary>
/// SIGTERM and Ctrl+C stop the game the way its Exit button does: the frame in progress ends, then the store and
/// the log are flushed and the window closes. A second signal while the game is closing ends it at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    readonly object gate = new();
    Runtime? runtime;
    string? received;

    StopSignals() { }

    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>"SIGTERM" or "Ctrl+C" once one has come, else null.</summary>
    public string? Received
    {
        get { lock (gate) return received; }
    }

    /// <summary>From now on a signal asks <paramref name="target"/> to quit; one that came earlier does so now.</summary>
    public void Attach(Runtime target)
    {
        lock (gate)
        {
            runtime = target;
            if (received is not null) target.RequestQuit();
        }
    }

    /// <summary>Says in the log why the run ended, when a signal ended it. Main thread, after the last frame.</summary>
    public void Report(Runtime target)
    {
        if (Received is { } name) target.Log.Write($"Stopped by {name}: closing as if Exit had been pressed.");
    }

    void Handle(PosixSignalContext context)
    {
        lock (gate)
        {
            // The second one keeps its usual effect and ends the process.
            if (received is not null) return;
            received = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "Ctrl+C";
            context.Cancel = true;
            runtime?.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

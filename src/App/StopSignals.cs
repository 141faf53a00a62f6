using System.Runtime.InteropServices;
using Engine;
using Platform;

namespace App;

/// <summary>
/// SIGINT and SIGTERM stop the process in order instead of at once: on the next frame the runtime driver closes the
/// Lua app, which ends its match and tells its clients, one line on standard error names the signal, and the process
/// exits with 128 plus the signal's number (130, 143), as a shell expects. A second signal while that stop is under
/// way (a frame that never comes) ends the process the usual way, and so does the first one by itself once
/// <see cref="orderlyStopSeconds"/> have passed without the stop: a frame stuck on a peer's values cannot keep the
/// process from stopping.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    int received;
    Timer? lateStop;

    /// <summary>How long the orderly stop may take before the process ends without it.</summary>
    public const int orderlyStopSeconds = 15;

    // Written by the signal's thread, read by the main thread's frame.
    volatile string? signalName;
    volatile int signalExitCode;

    StopSignals()
    {
    }

    /// <summary>Takes over both signals and checks for them at the start of every frame of the engine loop.</summary>
    public static StopSignals install()
    {
        var signals = new StopSignals();
        signals.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, context => signals.onSignal(context, "SIGINT", 130)));
        signals.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => signals.onSignal(context, "SIGTERM", 143)));
        EngineLoop.inputPolled += signals.stopIfSignalled;
        return signals;
    }

    void onSignal(PosixSignalContext context, string name, int exitCode)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        signalExitCode = exitCode;
        signalName = name;
        // A frame at max speed steps the match for seconds: it ends at its next step instead, so the stop comes
        // before the match can end on its own and leave a result.
        Application.requestStop();
        lateStop = new Timer(_ =>
        {
            Console.Error.WriteLine("Stopped by " + name + " without an orderly stop: the frame did not end within "
                + orderlyStopSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            Environment.Exit(exitCode);
        }, null, TimeSpan.FromSeconds(orderlyStopSeconds), System.Threading.Timeout.InfiniteTimeSpan);
    }

    void stopIfSignalled()
    {
        string? name = signalName;
        if (name == null) return;
        signalName = null;
        KotlinLuaRuntimeDriver.QuitApplication();
        Application.Quit(signalExitCode);
        Console.Error.WriteLine("Stopped by " + name);
    }

    public void Dispose()
    {
        EngineLoop.inputPolled -= stopIfSignalled;
        lateStop?.Dispose();
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}

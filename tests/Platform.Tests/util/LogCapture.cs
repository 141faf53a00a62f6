using Engine;

namespace Platform.Tests.util;

/// <summary>Collects what the test's code writes to the engine log while it lives, with console output off.</summary>
sealed class LogCapture : IDisposable
{
    readonly bool wroteToConsole = Debug.writeToConsole;
    readonly GameWorld testWorld = GameWorld.current;

    public LogCapture()
    {
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    public List<(string message, LogType type)> messages { get; } = new();

    // The log is the process's: only what code of the test's world wrote is the test's.
    void onLog(string message, string stackTrace, LogType type)
    {
        if (!ReferenceEquals(GameWorld.outermost, testWorld)) return;
        lock (messages) messages.Add((message, type));
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= onLog;
        Debug.writeToConsole = wroteToConsole;
    }
}

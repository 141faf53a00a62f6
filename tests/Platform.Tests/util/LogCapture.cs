using Engine;

namespace Platform.Tests.util;

/// <summary>Collects what the engine log receives while it lives, with console output off. Use in the Statics collection.</summary>
sealed class LogCapture : IDisposable
{
    readonly bool wroteToConsole = Debug.writeToConsole;

    public LogCapture()
    {
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    public List<(string message, LogType type)> messages { get; } = new();

    void onLog(string message, string stackTrace, LogType type) => messages.Add((message, type));

    public void Dispose()
    {
        Debug.logMessageReceived -= onLog;
        Debug.writeToConsole = wroteToConsole;
    }
}

using Engine;

namespace Platform.Tests;

/// <summary>The test's own world (a fresh engine, pool and audio state); errors logged in it are kept for the test to read.</summary>
public abstract class ElementsTestBase : IDisposable
{
    protected readonly List<(string message, LogType type)> logs = new();
    readonly GameWorld testWorld = GameWorld.current;

    protected ElementsTestBase()
    {
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    // The log is the process's: only what this test's code wrote is its.
    void onLog(string message, string stackTrace, LogType type)
    {
        if (!ReferenceEquals(GameWorld.outermost, testWorld)) return;
        lock (logs) logs.Add((message, type));
    }

    protected IEnumerable<string> errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    protected static void frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.runFrame(1f / 60f);
    }

    public virtual void Dispose()
    {
        Debug.logMessageReceived -= onLog;
        Audio.clearCache();
        PrefabInstancePool.reset();
        GC.SuppressFinalize(this);
    }
}

using Engine;

namespace Platform.Tests;

/// <summary>A fresh engine, pool and audio state for each test; logged errors are kept for the test to read.</summary>
[Collection("Statics")]
public abstract class ElementsTestBase : IDisposable
{
    protected readonly List<(string message, LogType type)> logs = new();

    protected ElementsTestBase()
    {
        EngineLoop.reset();
        PrefabInstancePool.reset();
        Audio.clearCache();
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    void onLog(string message, string stackTrace, LogType type) => logs.Add((message, type));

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
        EngineLoop.reset();
        Debug.writeToConsole = true;
        GC.SuppressFinalize(this);
    }
}

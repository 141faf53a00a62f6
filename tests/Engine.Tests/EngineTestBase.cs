/*
 * Puts the engine back to a fresh start before and after a test, and collects what is logged
 * meanwhile as an error, exception or assert. A derived test steps time with frames and can clear
 * failOnErrors when it expects errors; otherwise Dispose fails it if the list is not empty.
 * AssertVector compares positions and rotations within a tolerance.
 */
namespace Engine.Tests;

/// <summary>Gives each test a fresh engine (no objects, scenes, time or hooks) and fails it on logged errors.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly List<string> errors = new();
    protected bool failOnErrors = true;

    protected EngineTestBase()
    {
        EngineLoop.reset();
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    void onLog(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Assert) errors.Add(message);
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    protected static void frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.runFrame(1f / 60f);
    }

    public virtual void Dispose()
    {
        Debug.logMessageReceived -= onLog;
        EngineLoop.reset();
        Debug.writeToConsole = true;
        // Comes after the clean-up, so a failure here leaves no handler and no silenced console
        // behind for the next test.
        if (failOnErrors) Assert.Empty(errors);
        GC.SuppressFinalize(this);
    }
}

internal static class AssertVector
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Rotations.Angle(expected, actual);
        if (angle > degrees) Assert.Fail($"Expected {expected}, got {actual} ({angle} degrees apart)");
    }
}

namespace TestSupport;

/// <summary>A fact that needs a display; without DISPLAY it is skipped with the reason (test.sh provides one through xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run, as test.sh does)";
    }
}

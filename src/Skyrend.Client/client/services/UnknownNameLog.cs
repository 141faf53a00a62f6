using Engine;

namespace Skyrend;

/// <summary>
/// Logs each unknown name that the server or a replay sends once, so a bad name in a state that is applied every
/// frame leaves one line, not one a frame. Past a bound the names are no longer remembered, only counted, so a
/// hostile stream of fresh names cannot grow memory.
/// </summary>
internal sealed class UnknownNameLog(string prefix)
{
    public const int maxRemembered = 64;

    readonly HashSet<string> logged = new(StringComparer.Ordinal);

    public void log(string name)
    {
        if (logged.Count >= maxRemembered || !logged.Add(name)) return;
        Debug.LogError(prefix + name);
    }
}

namespace Engine;

/// <summary>The back-end could not open its window (no display to draw on). Nothing was drawn.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}

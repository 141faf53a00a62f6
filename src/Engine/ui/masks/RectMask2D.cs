namespace Engine;

/// <summary>
/// Clips the graphics of its object and of everything below it to its rectangle (a scissor rectangle when drawn),
/// and lets the pointer reach them only inside it.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) gameObject.GetOrAddComponent<RectTransform>();
    }
}

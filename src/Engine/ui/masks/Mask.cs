namespace Engine;

/// <summary>
/// Clips everything below its object to the shape of the graphic on the object: its rectangle, with the rounded
/// corners a sliced image or a rounded shape gives it. The pointer reaches the clipped graphics only inside the
/// shape. The mask graphic itself shows unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Behaviour
{
    [Copied] public bool showMaskGraphic = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The graphic whose shape clips, or null (a mask without one clips nothing).</summary>
    public Graphic? graphic => gameObject.GetComponent<Graphic>();

    public bool MaskEnabled() => isActiveAndEnabled && graphic is { isActiveAndEnabled: true };

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) gameObject.GetOrAddComponent<RectTransform>();
    }
}

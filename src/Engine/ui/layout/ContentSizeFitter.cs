/*
 * Layout passes call the two SetLayout methods, which share Fit, with axis 0 for width and axis 1
 * for height. Fit asks LayoutUtility for the chosen size and writes it to this object's own
 * rectangle. Changes to a mode, the running state or the rectangle's dimensions go through
 * SetDirty, which marks the rectangle for a rebuild.
 */
namespace Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout elements.</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectTransformListener
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [Copied] FitMode _horizontalFit;
    [Copied] FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    void Fit(int axis)
    {
        FitMode mode = axis == 0 ? _horizontalFit : _verticalFit;
        // An unconstrained axis keeps its current size, and an object without a RectTransform is
        // skipped.
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    void SetDirty()
    {
        // Nothing is marked while the component is inactive or disabled.
        if (isActiveAndEnabled && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    internal override void onRunningChanged(bool isRunning) => SetDirty();

    public void OnRectTransformDimensionsChange() => SetDirty();

    public void OnChildRectTransformDimensionsChange()
    {
    }
}

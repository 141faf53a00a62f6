using Engine;

namespace Platform;

/// <summary>
/// A one-direction layout group whose direction is a run-time switch: a column while <see cref="isVertical"/>,
/// a row otherwise. It starts controlling its children's sizes without expanding them, and setting that up
/// asks for no layout rebuild.
/// </summary>
public class DirectionLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    [Copied] public bool isVertical = true;

    public DirectionLayoutGroup()
    {
        IgnoreLayoutRebuildRequests();
        childControlHeight = true;
        childControlWidth = true;
        childForceExpandWidth = false;
        childForceExpandHeight = false;
        ResumeLayoutRebuildRequests();
    }

    public void setPaddingForLua(int left, int right, int top, int bottom) => padding = new RectOffset(left, right, top, bottom);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical);
}

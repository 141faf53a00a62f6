/*
 * Describes a rectangle's placement as plain numbers and writes them to a RectTransform in one
 * call. The static factories only fill in fields; nothing reaches the scene until applyProperties
 * runs. That method writes scale, pivot and rotation first, then asks isDrivenByLayout whether the
 * parent's layout group places the rectangle, and in that case sets only the size. Since the
 * answer depends on the rectangle's LayoutElement and its parent, both must be in place before the
 * call.
 */
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// Placement of a rectangle transform. Unset size components count as 0, except under a layout group, where the
/// current size is kept and anchors and position are left to the group.
/// </summary>
public sealed class RectProperties
{
    public float pivotX;
    public float pivotY;
    public float anchorMinX;
    public float anchorMinY;
    public float anchorMaxX = 1;
    public float anchorMaxY = 1;
    /// <summary>
    /// Added to the span between the anchors, not a size by itself: with the default anchors 0 to
    /// 1, a value of 0 gives the parent's width.
    /// </summary>
    public float? sizeDeltaX;
    public float? sizeDeltaY;
    public Vector3? scale;
    public float positionX;
    public float positionY;
    public float? positionZ;
    public Quaternion? rotation;

    /// <summary>Pivot in the middle, everything else at the defaults.</summary>
    public static readonly RectProperties centerPivot = new() { pivotX = 0.5f, pivotY = 0.5f };

    /// <summary>
    /// The percents are fractions of the parent, and width and height add to them: widthPercent 0.5
    /// gives anchors 0.25 and 0.75, so with width 20 in a parent 400 wide the result is 220.
    /// </summary>
    public static RectProperties centered(float offsetX = 0, float offsetY = 0, float width = 0, float height = 0,
        float widthPercent = 0, float heightPercent = 0) => new()
        {
            pivotX = 0.5f,
            pivotY = 0.5f,
            anchorMinX = 0.5f - widthPercent / 2,
            anchorMinY = 0.5f - heightPercent / 2,
            anchorMaxX = 0.5f + widthPercent / 2,
            anchorMaxY = 0.5f + heightPercent / 2,
            sizeDeltaX = width,
            sizeDeltaY = height,
            positionX = offsetX,
            positionY = offsetY,
        };

    /// <summary>
    /// The pivot is on the bottom edge, so offsetY moves that edge. heightPercent 0.3 with
    /// offsetYPercent 0.1 spans 0.1 to 0.4 of the parent's height.
    /// </summary>
    public static RectProperties bottomCenter(float offsetX = 0, float offsetY = 0, float width = 0, float height = 0,
        float widthPercent = 0, float heightPercent = 0, float offsetXPercent = 0, float offsetYPercent = 0) => new()
        {
            pivotX = 0.5f,
            pivotY = 0,
            anchorMinX = 0.5f - widthPercent / 2 + offsetXPercent,
            anchorMinY = offsetYPercent,
            anchorMaxX = 0.5f + widthPercent / 2 + offsetXPercent,
            anchorMaxY = heightPercent + offsetYPercent,
            sizeDeltaX = width,
            sizeDeltaY = height,
            positionX = offsetX,
            positionY = offsetY,
        };

    /// <summary>A fixed-size rectangle with both anchors at one point of the parent.</summary>
    public static RectProperties anchoredAt(float anchorX, float anchorY, float pivotX, float pivotY, float width, float height,
        float positionX = 0, float positionY = 0) => new()
        {
            anchorMinX = anchorX,
            anchorMinY = anchorY,
            anchorMaxX = anchorX,
            anchorMaxY = anchorY,
            pivotX = pivotX,
            pivotY = pivotY,
            sizeDeltaX = width,
            sizeDeltaY = height,
            positionX = positionX,
            positionY = positionY,
        };

    /// <summary>
    /// Relies on the default pivot 0, 0 and stretched anchors: left 10 and right 30 in a parent 200
    /// wide give position 10 and width 160, ending at 170.
    /// </summary>
    public static RectProperties fillEdgeMargins(float left = 0, float right = 0, float top = 0, float bottom = 0) => new()
    {
        positionX = left,
        positionY = bottom,
        sizeDeltaX = -(left + right),
        sizeDeltaY = -(top + bottom),
    };

    /// <summary>
    /// The centred pivot shares the shrinkage equally, so no position is needed: margins 8 takes 16
    /// off each axis.
    /// </summary>
    public static RectProperties fillEvenMargins(float margins) => new()
    {
        pivotX = 0.5f,
        pivotY = 0.5f,
        sizeDeltaX = -2 * margins,
        sizeDeltaY = -2 * margins,
    };

    public void applyProperties(RectTransform rect)
    {
        if (scale is Vector3 s) rect.localScale = s;
        rect.pivot = new Vector2(pivotX, pivotY);
        bool drivenByLayout = isDrivenByLayout(rect);
        if (rotation is Quaternion r) rect.localRotation = r;
        if (drivenByLayout)
        {
            Vector2 current = rect.sizeDelta;
            rect.sizeDelta = new Vector2(sizeDeltaX ?? current.X, sizeDeltaY ?? current.Y);
            return;
        }

        rect.sizeDelta = new Vector2(sizeDeltaX ?? 0, sizeDeltaY ?? 0);
        rect.anchorMin = new Vector2(anchorMinX, anchorMinY);
        rect.anchorMax = new Vector2(anchorMaxX, anchorMaxY);
        // With a Z, X and Y count from the parent's pivot instead of from the anchors. Position
        // comes last because changing the anchors afterwards would move the rectangle.
        if (positionZ is float z) rect.localPosition = new Vector3(positionX, positionY, z);
        else rect.anchoredPosition = new Vector2(positionX, positionY);
    }

    /// <summary>Whether a layout group above places this rectangle (it does unless the rectangle opts out).</summary>
    static bool isDrivenByLayout(RectTransform rect)
    {
        // Only the direct parent counts; a group further up does not.
        Transform? parent = rect.parent;
        if (parent == null || parent.gameObject.GetComponent<LayoutGroup>() == null) return false;
        LayoutElement? element = rect.gameObject.GetComponent<LayoutElement>();
        return element == null || !element.ignoreLayout;
    }
}

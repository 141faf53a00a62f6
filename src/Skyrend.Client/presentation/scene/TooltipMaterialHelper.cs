/*
 * Recomputes the shader values in each LateUpdate, after the frame's Update calls, so that a size
 * or pivot changed there shows in the same frame. The instance only supplies its sizes; the static
 * configureMaterial derives the arrow's centre and spin from the rectangle and its pivot and
 * writes everything to the graphic's material.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// Feeds a tooltip's shader with its rectangle, corners, inset and arrow: the arrow sits at the pivot, pulled towards
/// the centre by at most half its height, and spins to point from the centre towards the pivot.
/// </summary>
internal sealed class TooltipMaterialHelper : Behaviour
{
    static readonly int rectId = Shader.PropertyToID("_Rect");
    static readonly int cornerSizeId = Shader.PropertyToID("_CornerSize");
    static readonly int insetId = Shader.PropertyToID("_Inset");
    static readonly int arrowSizeId = Shader.PropertyToID("_ArrowSize");
    static readonly int arrowCenterId = Shader.PropertyToID("_ArrowCenter");
    static readonly int arrowSpinId = Shader.PropertyToID("_ArrowSpin");

    [Copied(CopyMode.Value)] public Vector2 cornerSize = new(20f, 20f);
    [Copied(CopyMode.Value)] public Vector2 inset = new(20f, 20f);
    [Copied(CopyMode.Value)] public float arrowSpin;
    [Copied(CopyMode.Value)] public Vector2 arrowCenter = new(50f, 50f);
    [Copied(CopyMode.Value)] public Vector2 arrowSize = new(100f, 100f);
    [Copied(CopyMode.Value)] public Vector2 offset;

    protected override void LateUpdate()
    {
        if (transform is RectTransform rectTransform && GetComponent<Graphic>() is { } graphic)
        {
            configureMaterial(rectTransform, graphic, arrowSize, inset, cornerSize);
        }
    }

    /// <summary>
    /// Works from its arguments alone, so it can be called without a component. A graphic without a
    /// material is left alone.
    /// </summary>
    public static void configureMaterial(RectTransform rectTransform, Graphic graphic, Vector2 arrowSize, Vector2 inset, Vector2 cornerSize)
    {
        if (graphic.material is not { } material) return;
        Rect rect = rectTransform.rect;
        Vector2 size = new(rect.width, rect.height);
        // A pivot may lie outside the rectangle; clamping keeps the arrow's starting point on or
        // within its edges.
        Vector2 pivot = Vector2.Clamp(rectTransform.pivot, Vector2.Zero, Vector2.One);
        Vector2 pivotPoint = size * pivot;
        Vector2 centre = size / 2f;
        // Measured from the rectangle's lower-left corner. For a 300 by 200 rectangle with pivot
        // (0.5, 0) and arrow height 100, the point moves from (150, 0) to (150, 50); it stops at
        // the centre when that is nearer.
        Vector2 arrow = Vectors.MoveTowards(pivotPoint, centre, arrowSize.Y / 2f);
        Vector2 direction = Vectors.normalized(pivotPoint - centre);
        float spin = Vectors.Angle(new Vector2(0f, -1f), direction);
        // The angle from straight down carries no side, so the sign comes from X: a pivot at the
        // middle of the right edge gives 90, the left edge -90.
        if (direction.X < 0f) spin = -spin;

        material.SetVector(rectId, new Vector4(rect.x, rect.y, rect.width, rect.height));
        material.SetVector(cornerSizeId, new Vector4(cornerSize, 0f, 0f));
        material.SetVector(insetId, new Vector4(inset, 0f, 0f));
        material.SetVector(arrowSizeId, new Vector4(arrowSize, 0f, 0f));
        material.SetVector(arrowCenterId, new Vector4(arrow, 0f, 0f));
        material.SetFloat(arrowSpinId, spin);
    }
}

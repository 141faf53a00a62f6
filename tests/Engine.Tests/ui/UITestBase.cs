/*
 * Supplies UI tests with canvases, parented rectangles and a comparison with a tolerance. A test
 * makes a canvas, hangs rectangles under its transform, and checks their placement through
 * WorldRect and AssertRect.
 */
namespace Engine.Tests.UI;

/// <summary>A fresh engine per test with helpers that build canvases and rectangles.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    protected static RectTransform MakeRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        // Creating the object with a RectTransform makes that its transform, which the cast below
        // relies on.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.pivot = pivot;
        rt.SetPlacement(anchorMin, anchorMax, anchoredPosition, sizeDelta);
        return rt;
    }

    /// <summary>
    /// A 100 x 100 rectangle centred on its parent: anchors and pivot at one half, no offset.
    /// </summary>
    protected static RectTransform MakeRect(Transform parent, string name) =>
        MakeRect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));

    protected static T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>The world (for overlays: screen) rectangle of a transform.</summary>
    protected static Rect WorldRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Two opposite corners are enough only while the transform is not rotated; otherwise this
        // is not its true outline.
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Position and size are compared part by part: with the default tolerance 10.005 passes for 10
    /// and 10.02 fails. A NaN part makes its comparison false, so it fails too.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool near = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        if (!near) Assert.Fail($"Expected {expected}, got {actual}");
    }
}

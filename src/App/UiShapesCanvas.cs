using System.Numerics;
using Engine;
using Platform;
using Color = Engine.Color;

namespace App;

/// <summary>
/// The canvas of the --ui-shapes-canvas launch option: the mesh-building UI shapes (rounded panel, disc, ring, pie
/// slice, polyline band) at fixed places of a 1280 x 720 reference canvas over a dark backdrop, or, with
/// "backdrop", the backdrop alone, so a screenshot of each shows what the shapes draw.
/// </summary>
public static class UiShapesCanvas
{
    public const string canvasName = "ui-shapes-canvas";

    public static readonly Color backdropColor = new(0.12f, 0.12f, 0.14f, 1f);
    public static readonly Color roundRectColor = new(0.9f, 0.2f, 0.2f, 1f);
    public static readonly Color circleColor = new(0.2f, 0.85f, 0.3f, 1f);
    public static readonly Color ringColor = new(1f, 0.85f, 0.1f, 1f);
    public static readonly Color arcColor = new(0.1f, 0.8f, 0.9f, 1f);
    public static readonly Color lineColor = new(1f, 1f, 1f, 1f);

    // Where each shape sits, in reference pixels from the lower left.
    public static readonly Rect backdropRect = new(40, 160, 1200, 400);
    public static readonly Rect roundRectRect = new(80, 260, 240, 200);
    public static readonly Rect circleRect = new(380, 260, 200, 200);
    public static readonly Rect ringRect = new(640, 260, 200, 200);
    public static readonly Rect arcRect = new(900, 260, 200, 200);
    public static readonly Rect lineRect = new(80, 180, 1000, 40);

    public static Canvas Build(bool withShapes)
    {
        var go = new GameObject(canvasName, typeof(RectTransform));
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        Place<Image>(go.transform, "backdrop", backdropRect).color = backdropColor;
        if (!withShapes) return canvas;

        UIRoundRect panel = Place<UIRoundRect>(go.transform, "round-rect", roundRectRect);
        panel.GroupRadius = 40;
        panel.applyGroupRadius();
        panel.color = roundRectColor;
        UICircle circle = Place<UICircle>(go.transform, "circle", circleRect);
        circle.Sides = 48;
        circle.color = circleColor;
        UICircleBorder ring = Place<UICircleBorder>(go.transform, "ring", ringRect);
        ring.Sides = 48;
        ring.Width = 30;
        ring.color = ringColor;
        UIArc arc = Place<UIArc>(go.transform, "arc", arcRect);
        arc.Sides = 24;
        arc.To = 3.1415927f;
        arc.color = arcColor;
        UILine line = Place<UILine>(go.transform, "line", lineRect);
        line.AddPosition(-500, -10);
        line.AddPosition(500, -10);
        line.Width = 20;
        line.color = lineColor;
        return canvas;
    }

    /// <summary>A rectangle with a centred pivot over <paramref name="rect"/> carrying a new graphic.</summary>
    static T Place<T>(Transform parent, string name, Rect rect) where T : Graphic, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, rect.center, rect.size);
        go.AddComponent<CanvasRenderer>();
        return go.AddComponent<T>();
    }
}

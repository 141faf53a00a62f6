using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Platform;

namespace Skyrend.HUD;

// Touch routing to the HUD's buttons, the screen-space queries and the safe-area paddings.
public partial class HudElement
{
    /// <summary>The root's own touch buttons; the per-vehicle HUD has its own list, tested after these.</summary>
    public List<CustomizableHudButtonElement> customizableButtons => buttons.customizableButtons;

    /// <summary>The button that took each pointer when it went down, or null when none did.</summary>
    public Dictionary<int, CustomizableHudButtonElement?> capturingButtonsByPointerById => buttons.capturingButtonsByPointerById;

    /// <summary>Whether a touch button took the pointer; a pointer that went down outside the safe area is never taken.</summary>
    public bool capturePointerCallback(InputPointer pointer) => buttons.capturePointerCallback(pointer);

    public static Vector3 getScreenSpacePositionForCameraSpaceTransform(RectTransform rect, CanvasElement canvas)
    {
        Transform canvasTransform = canvas.transform!;
        return getScreenSpacePositionForCameraSpaceTransform(rect, Quaternion.Inverse(canvasTransform.rotation), canvasTransform.position, canvas);
    }

    public static Vector3 getScreenSpacePositionForCameraSpaceTransform(RectTransform rect, Quaternion inverseCanvasRotation, Vector3 canvasPosition, CanvasElement canvas)
    {
        Vector3 v = Vector3.Transform(rect.position - canvasPosition, inverseCanvasRotation);
        float f = canvas.scaleFactor;
        float k = canvas.rectTransform.localScale.X;
        return new Vector3(f * v.X / k + Screen.width / 2f, f * v.Y / k + Screen.height / 2f, f * v.Z / k);
    }

    public static Rect cameraSpaceRectTransformToScreenSpace(RectTransform rect, CanvasElement canvas)
    {
        Vector2 size = rect.rect.size * canvas.scaleFactor;
        Vector3 p = getScreenSpacePositionForCameraSpaceTransform(rect, canvas);
        Vector2 pivot = rect.pivot;
        return new Rect(p.X - size.X * (pivot.X - 0.5f) - size.X / 2f, p.Y - size.Y * (pivot.Y - 0.5f) - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>
    /// The screen point of a scene location, pulled onto the screen's edge along the line from the centre when it
    /// lies off screen; behind the camera the point is mirrored first, so an arrow points the way to turn.
    /// </summary>
    public Vector2 getScreenClampedLocationForSceneLocation(Vector3 sceneLocation)
    {
        Vector3 projected = clientSimulation.cameraRig.camera.WorldToScreenPoint(sceneLocation);
        return clampToScreenEdge(projected, Screen.width, Screen.height);
    }

    public static Vector2 clampToScreenEdge(Vector3 projected, float width, float height)
    {
        bool behind = projected.Z < 0f;
        var point = behind ? new Vector2(width - projected.X, height - projected.Y) : new Vector2(projected.X, projected.Y);
        if (point.X < 0f || point.X > width || point.Y < 0f || point.Y > height)
        {
            var centre = new Vector2(width / 2f, height / 2f);
            Vector2? hit = intersect(centre, point, Vector2.Zero, new Vector2(0f, height))
                           ?? intersect(centre, point, new Vector2(width, 0f), new Vector2(width, height))
                           ?? intersect(centre, point, Vector2.Zero, new Vector2(width, 0f))
                           ?? intersect(centre, point, new Vector2(0f, height), new Vector2(width, height));
            if (hit is { } edgePoint) point = edgePoint;
            else Debug.Log("We're offscreen but didn't intersect any of the screen edges?! wtf");
        }

        if (behind && point.Y != 0f && point.Y != height) point.X = point.X == width ? width : 0f;
        return point;
    }

    static Vector2? intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vector2 r = b - a, s = d - c;
        float denominator = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denominator) < float.Epsilon) return null;
        Vector2 ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / denominator;
        float u = (ac.X * r.Y - ac.Y * r.X) / denominator;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f ? a + t * r : null;
    }

    /// <summary>
    /// The screen rectangle of a HUD element in pixels: scene-anchored parts as a small square around their screen
    /// point, objects off any screen-space canvas as a 120-pixel square, rectangles from their canvas's layout; none
    /// when the element shows nowhere.
    /// </summary>
    public Rect? getScreenSpaceRectOrNull(Element? element, CanvasElement? knownSourceCanvas)
    {
        if (element == null) throw new ArgumentNullException(nameof(element), "getScreenSpaceRectOrNull: Null element input");
        if (element is UiElementSceneLocationInterface sceneLocated)
        {
            if (sceneLocated.getUiElementSceneLocation() is not { } location) return null;
            float side = Screen.width * 0.01f;
            Vector3 point = clientSimulation.cameraRig.camera.WorldToScreenPoint(location);
            return new Rect(point.X - side / 2f, point.Y - side / 2f, side, side);
        }

        if (element is not GameObjectElement sceneElement)
            throw new InvalidOperationException("getScreenSpaceRectOrNull: Unhandled element type: " + element.GetType().FullName);
        if (sceneElement.isDestroyed || sceneElement.gameObject is not { } gameObject || !gameObject.activeInHierarchy) return null;
        if (gameObject.transform is not RectTransform rect) return getScreenSpaceRectForWorldGameObject(sceneElement, 120f);

        Canvas? canvas = knownSourceCanvas?.canvas ?? rect.root.gameObject.GetComponent<Canvas>();
        if (canvas == null) return null;
        if (canvas.renderMode == RenderMode.WorldSpace) return getScreenSpaceRectForWorldGameObject(sceneElement, 120f);

        var canvasRect = (RectTransform)canvas.transform;
        Vector3 q = canvasRect.InverseTransformPoint(rect.position);
        Vector2 C = canvasRect.rect.size, Cp = canvasRect.pivot, S = rect.rect.size, Sp = rect.pivot;
        Vector3 L = rect.localScale;
        float f = canvas.scaleFactor;
        return new Rect(f * (q.X + C.X * Cp.X - S.X * Sp.X - 0.5f * S.X * (L.X - 1f)), f * (q.Y + C.Y * Cp.Y - S.Y * Sp.Y - 0.5f * S.Y * (L.Y - 1f)),
            f * S.X, f * S.Y);
    }

    public Rect getScreenSpaceSpaceRect(Element element, CanvasElement? knownSourceCanvas) => getScreenSpaceRectOrNull(element, knownSourceCanvas) ?? default;

    /// <summary>A square around a scene object's screen point; none behind the camera.</summary>
    public Rect? getScreenSpaceRectForWorldGameObject(GameObjectElement element, float size)
    {
        if (element.transform is not { } transform) return null;
        Vector3 point = clientSimulation.cameraRig.camera.WorldToScreenPoint(transform.position);
        if (point.Z < 0f) return null;
        return new Rect(point.X - size / 2f, point.Y - size / 2f, size, size);
    }

    /// <summary>The element's screen rectangle in the destination canvas's units.</summary>
    public Rect? getCanvasSpaceRectOrNull(Element element, CanvasElement destinationCanvas)
    {
        if (getScreenSpaceRectOrNull(element, null) is not { } rect) return null;
        float f = destinationCanvas.scaleFactor;
        return new Rect(rect.x / f, rect.y / f, rect.width / f, rect.height / f);
    }

    public Rect getCanvasSpaceRect(Element element, CanvasElement destinationCanvas) => getCanvasSpaceRectOrNull(element, destinationCanvas) ?? default;

    public Rect getCanvasSpaceRect_normal(Element element) => getCanvasSpaceRect(element, normalCanvasElement);

    public static SafeArea getSafeArea() => UnityIntegration.getSafeArea(1f);

    public static float getSafeAreaLeftPadding(float canvasScaleFactor) => getSafeArea().left / canvasScaleFactor;

    public static float getSafeAreaRightPadding(float canvasScaleFactor) => getSafeArea().right / canvasScaleFactor;

    public static float getSafeAreaBottomPadding(float canvasScaleFactor) => getSafeArea().bottom / canvasScaleFactor;

    public static float getSafeAreaLeftPaddingForNotchOnly(float canvasScaleFactor) =>
        UnityIntegration.isNotchOnLeft ? getSafeAreaLeftPadding(canvasScaleFactor) : 0f;

    public static float getSafeAreaRightPaddingForNotchOnly(float canvasScaleFactor) =>
        UnityIntegration.isNotchOnRight ? getSafeAreaRightPadding(canvasScaleFactor) : 0f;

    /// <summary>The text with everything after the shown characters in the text's colour at alpha 0: laid out already, so the reveal does not reflow.</summary>
    public static string getTypewriterTaggedText(string plainText, Color textColor, float? progress = null, int? charactersToShow = null)
    {
        if (progress != null && charactersToShow != null)
            throw new InvalidOperationException("Both a progress amount and a fixed number of characters were supplied to getTypewriterTaggedText.  There can be only one!");
        if (progress == null && charactersToShow == null)
            throw new InvalidOperationException("getTypewriterTaggedText requires either a [0-1] progress or a number of characters to show");
        int shown = charactersToShow ?? (int)(progress!.Value * plainText.Length);
        if (shown < 0 || shown > plainText.Length)
            throw new ArgumentOutOfRangeException(nameof(charactersToShow), shown.ToString(CultureInfo.InvariantCulture), "More characters to show than the text has");
        var builder = new StringBuilder(plainText.Length + 24);
        builder.Append(plainText, 0, shown).Append("<color=#");
        appendHex(builder, textColor.r);
        appendHex(builder, textColor.g);
        appendHex(builder, textColor.b);
        return builder.Append("00>").Append(plainText, shown, plainText.Length - shown).Append("</color>").ToString();
    }

    static void appendHex(StringBuilder builder, float component) =>
        builder.Append(((int)(component * 255f)).ToString("x2", CultureInfo.InvariantCulture));
}

using System.Numerics;
namespace Platform;

/// <summary>The screen's safe insets in pixels; a value, so asking for them each frame allocates nothing.</summary>
public readonly struct SafeArea(float left, float right, float top, float bottom)
{
    public readonly float left = left;
    public readonly float right = right;
    public readonly float top = top;
    public readonly float bottom = bottom;

    /// <summary>Whether the point lies between the left and right insets; the vertical coordinate is not tested.</summary>
    public bool containsScreenPoint(Vector2 screenPoint) => left <= screenPoint.X && screenPoint.X <= Engine.Screen.width - right;

    public static SafeArea operator *(SafeArea a, float f) => new(a.left * f, a.right * f, a.top * f, a.bottom * f);

    public static SafeArea operator /(SafeArea a, float f) => new(a.left / f, a.right / f, a.top / f, a.bottom / f);
}

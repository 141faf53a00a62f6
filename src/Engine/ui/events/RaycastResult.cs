using System.Globalization;

namespace Engine;

/// <summary>One thing a pointer ray hit.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>The raycaster that found it.</summary>
    public GraphicRaycaster? module;
    /// <summary>Distance from the camera for world-space canvases; 0 on screen-space ones.</summary>
    public float distance;
    /// <summary>Position among all hits of the ray, topmost 0.</summary>
    public float index;
    /// <summary>The graphic's draw order in its canvas.</summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;

    public readonly bool isValid => gameObject != null && module != null;

    public void Clear() => this = default;

    public override readonly string ToString() =>
        gameObject == null ? "no hit" : string.Create(CultureInfo.InvariantCulture, $"{gameObject.name} depth {depth} order {sortingOrder} distance {distance}");
}

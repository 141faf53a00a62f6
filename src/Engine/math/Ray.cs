using System.Globalization;

namespace Engine;

/// <summary>A half line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Vectors.normalized(direction);
    }

    /// <summary>The unit direction; set values are normalized.</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Vectors.normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"Ray(origin {origin}, direction {_direction})");
}

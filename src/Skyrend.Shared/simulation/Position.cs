using System.Numerics;

namespace Skyrend;

/// <summary>A resolved place: a world location and a rotation. A new one is at the origin, unturned.</summary>
public class Position
{
    public Vector3 location;
    public Quaternion rotation = Quaternion.Identity;

    public Position()
    {
    }

    public Position(Vector3 location, Quaternion rotation)
    {
        this.location = location;
        this.rotation = rotation;
    }
}

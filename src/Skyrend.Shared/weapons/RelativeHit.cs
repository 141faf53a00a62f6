using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A hit point and its surface normal, relative to the vehicle hit.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class RelativeHit
{
    public Vector3 relativeNormal;
    public Vector3 relativeLocation;
}

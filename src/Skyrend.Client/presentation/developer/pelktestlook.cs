using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>Keeps the object looking at a point offset from a target, for checking look-at maths in a test scene.</summary>
internal sealed class pelktestlook : Behaviour
{
    [Copied] public Transform? targetPlane;
    [Copied(CopyMode.Value)] public Vector3 planeOffset;

    protected override void Update()
    {
        if (targetPlane != null) transform.LookAt(targetPlane.position + planeOffset);
    }
}

using Engine;

namespace Skyrend;

/// <summary>
/// Lets a surface without its own reflection set-up show the planar reflection material that the reflection rig
/// keeps up to date on another renderer.
/// </summary>
internal sealed class BorrowPlanarReflectionComponent : Behaviour
{
    [Copied] public MeshRenderer? target;

    protected override void Update()
    {
        if (target == null || GetComponent<MeshRenderer>() is not { } own) return;
        if (own.sharedMaterial != target.sharedMaterial) own.sharedMaterial = target.sharedMaterial;
    }
}

using Engine;

namespace Platform;

/// <summary>A scene component that lists materials so their shader permutations are kept; nothing reads it at run time.</summary>
public sealed class ShaderPermutationMaterialList : Component
{
    [Copied(CopyMode.Elements)] public List<Material> materials = new();
}

using Engine;

namespace Skyrend;

/// <summary>The piece of a template a part is cut from: its objects, the transforms above its root, and its root.</summary>
public sealed record VehiclePartCut(List<GameObject> sceneObjects, List<Transform> parentChain, Transform rootTransform);

/// <summary>What sets a part apart beyond its kind, when anything does: the adapter mount it came from, the module bay
/// it links to, the station it serves, a scale on its kind's capability weights, and the legacy template rules.</summary>
public readonly record struct VehiclePartOptions(
    AttachmentLocator? adapterMountLocator = null, ModuleBayPartLink? moduleBayPartLink = null, StationConfig? forStationConfig = null,
    float capabilityWeightMultiplier = 1f, bool isLegacy = false);

/// <summary>
/// A part's debug name as the build puts it together, its pieces joined only for a part that needs a text of its own: a
/// removed rig's part made again for the same piece of the same template keeps the name it has, which reads the same.
/// </summary>
public readonly record struct VehiclePartName(string? first, string? second = null, string? third = null, string? fourth = null)
{
    /// <summary>Whether <paramref name="text"/> is the pieces joined (a missing piece adds nothing), read without joining them.</summary>
    public bool isWrittenAs(string text)
    {
        ReadOnlySpan<char> rest = text;
        foreach (string? piece in (ReadOnlySpan<string?>)[first, second, third, fourth])
        {
            if (!rest.StartsWith(piece, StringComparison.Ordinal)) return false;
            rest = rest[(piece?.Length ?? 0)..];
        }

        return rest.IsEmpty;
    }

    /// <summary>The pieces joined.</summary>
    public override string ToString() => string.Concat(first, second, third, fourth);
}

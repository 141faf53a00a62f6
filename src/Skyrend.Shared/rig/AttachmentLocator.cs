using Engine;

namespace Skyrend;

/// <summary>
/// A mount point where a module, adapter or pilot hangs, with its launch options read from its name: the first
/// of "punch", "rail" or "drop" from the starting component on decides (punch-out speed, rail length, or neither).
/// </summary>
public sealed class AttachmentLocator
{
    public float punchOutSpeed;
    public float railLength;
    public readonly Transform transform;

    public AttachmentLocator(Transform transform, IReadOnlyList<string> nameComponents, int startingIndex)
    {
        this.transform = transform ?? throw new ArgumentNullException(nameof(transform));
        ArgumentNullException.ThrowIfNull(nameComponents);
        for (int i = Math.Max(startingIndex, 0); i < nameComponents.Count; i++)
        {
            switch (nameComponents[i])
            {
                case "punch":
                    punchOutSpeed = SkyrendGlobals.current.defaultPunchOutSpeed;
                    return;
                case "rail":
                    railLength = SkyrendGlobals.current.defaultRailLength;
                    return;
                case "drop":
                    return;
            }
        }
    }
}

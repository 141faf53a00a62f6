using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// The one reading of vehicle template object names. Artists mark what matters by the name alone: the text
/// before the first blank, lower-cased, with "-" and ":" read as "_", split at "_" into components (keyword
/// first, then usually an identifier, then options).
/// </summary>
public static class VehicleLocatorsExtensions
{
    /// <summary>The name of the object a mounted template hangs by.</summary>
    public const string attachPointName = "attach";

    public static string sanitizedName(string name)
    {
        int blank = name.IndexOf(' ', StringComparison.Ordinal);
        string head = blank < 0 ? name : name.Substring(0, blank);
        return head.ToLowerInvariant().Replace('-', '_').Replace(':', '_');
    }

    /// <summary>The sanitized name split at every "_", empty pieces kept: never an empty list.</summary>
    public static List<string> sanitizedNameComponents(string name) => new(sanitizedName(name).Split('_'));

    public static List<string> sanitizedNameComponents(GameObject sceneObject) => sanitizedNameComponents(sceneObject.name);

    /// <summary>
    /// Hangs a mounted template's instance on <paramref name="target"/>: its root becomes a child of the target
    /// at the target's pose, then moves back by the local position of its first object named "attach" (subtree
    /// order), so that point sits on the target.
    /// </summary>
    public static void attachToTarget(GameObject instance, Transform target)
    {
        Transform root = instance.transform;
        root.SetParent(target, false);
        root.localPosition = Vector3.Zero;
        root.localRotation = Quaternion.Identity;
        root.localScale = Vector3.One;
        Transform? attach = findFirstNamed(root, attachPointName);
        if (attach != null) root.localPosition = -attach.localPosition;
    }

    static Transform? findFirstNamed(Transform transform, string name)
    {
        if (transform.gameObject.name == name) return transform;
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform? found = findFirstNamed(transform.GetChild(i), name);
            if (found != null) return found;
        }

        return null;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string sanitizedName(string name)
    {
        int blank = name.IndexOf(' ', StringComparison.Ordinal);
        string head = blank < 0 ? name : name.Substring(0, blank);
        return head.ToLowerInvariant().Replace('-', '_').Replace(':', '_');
    }

    /// <summary>
    /// The sanitized name split at every "_", empty pieces kept: never an empty list. A new list each call, for
    /// callers that keep or change theirs; <see cref="nameComponents(string)"/> for those that only read.
    /// </summary>
    public static List<string> sanitizedNameComponents(string name) => new(nameComponents(name));

    /// <summary>
    /// The pieces of <see cref="sanitizedNameComponents(string)"/>, read only: the one remembered split of the name
    /// that every reader shares, so that reading makes nothing.
    /// </summary>
    // A rig build reads the name of every template object several times, and every spawn of an aircraft reads the same
    // names again: each name is split once, and a spawn at 64 aircraft made some 45 KB of copies of the pieces.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static IReadOnlyList<string> nameComponents(string name)
    {
        if (!componentsByName.TryGetValue(name, out string[]? components))
        {
            components = sanitizedName(name).Split('_');
            if (componentsByName.Count < mostRememberedNames) componentsByName.TryAdd(name, components);
        }

        return components;
    }

    public static IReadOnlyList<string> nameComponents(GameObject sceneObject) => nameComponents(sceneObject.name);

    /// <summary>Templates name a few thousand objects; past this many names (made at run time, say) each is split anew.</summary>
    const int mostRememberedNames = 8192;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> componentsByName = new(StringComparer.Ordinal);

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

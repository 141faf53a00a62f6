using System.Globalization;

namespace Engine;

/// <summary>Argument checks shared by the physics components and queries.</summary>
internal static class PhysicsChecks
{
    public static bool finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 requireFinite(Vector3 value, string name) =>
        finite(value) ? value : throw new ArgumentOutOfRangeException(name, value.ToString(null, CultureInfo.InvariantCulture), "The vector must be finite");

    /// <summary>A finite length, size or rate that is not negative.</summary>
    public static float requireNonNegative(float value, string what) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), $"{what} is finite and not negative");

    /// <summary>Removes the item at <paramref name="index"/> by moving the last item into its place.</summary>
    public static void swapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        T moved = list[last];
        list[index] = moved;
        setIndex(moved, index);
        list.RemoveAt(last);
    }
}

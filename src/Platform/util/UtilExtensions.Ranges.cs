namespace Platform;

public static partial class UtilExtensions
{
    // ----- integer ranges -----

    /// <summary>Calls <paramref name="action"/> with 0 .. self − 1; nothing when self ≤ 0.</summary>
    public static void zeroThrough(this int self, Action<int> action)
    {
        for (int i = 0; i < self; i++) action(i);
    }

    /// <summary>Calls <paramref name="action"/> with 1 .. self; nothing when self &lt; 1.</summary>
    public static void oneThrough(this int self, Action<int> action)
    {
        for (int i = 1; i <= self; i++) action(i);
    }

    public static List<int> zeroThroughList(this int self)
    {
        var result = new List<int>(Math.Max(self, 0));
        for (int i = 0; i < self; i++) result.Add(i);
        return result;
    }

    public static List<int> oneThroughList(this int self)
    {
        var result = new List<int>(Math.Max(self, 0));
        for (int i = 1; i <= self; i++) result.Add(i);
        return result;
    }

    // ----- byte arrays -----

    /// <summary>True when both arrays have the same length and the same bytes.</summary>
    public static bool byteArrayCompare(this byte[] a1, byte[] a2)
    {
        if (a1.Length != a2.Length) return false;
        for (int i = 0; i < a1.Length; i++)
        {
            if (a1[i] != a2[i]) return false;
        }
        return true;
    }

    // ----- scope functions -----

    /// <summary>Runs <paramref name="logic"/> on <paramref name="self"/> and returns <paramref name="self"/>.</summary>
    public static T also<T>(this T self, Action<T> logic)
    {
        logic(self);
        return self;
    }

    public static R let<T, R>(this T self, Func<T, R> logic) => logic(self);

    public static R run<R>(Func<R> logic) => logic();
}

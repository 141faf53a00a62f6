using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Which of the step's rigid bodies reach another: for each body with shapes, whether its reach box meets the reach box
/// of any other body with shapes. The sweep sorts the reaches by their low x; a reach whose low x lies beyond an earlier
/// one's high x lies apart from it along x alone, and so does every later one, so the pairs it leaves out are pairs the
/// box test finds apart, and each body gets the answer a test against every other gives.
/// </summary>
internal sealed class ReachSweep
{
    int[] order = new int[64];
    float[] lows = new float[64];

    /// <summary>Whether the reach at <paramref name="index"/> meets another shaped one, tested against each in turn.</summary>
    internal static bool reachesAnother(ReadOnlySpan<JBoundingBox> reaches, ReadOnlySpan<bool> shaped, int index)
    {
        ref readonly JBoundingBox reach = ref reaches[index];
        for (int j = 0; j < reaches.Length; j++)
        {
            if (j != index && shaped[j] && !JBoundingBox.Disjoint(reach, reaches[j])) return true;
        }

        return false;
    }

    /// <summary>
    /// Writes <see cref="reachesAnother"/> of every shaped reach into <paramref name="found"/> (false for the others);
    /// false, with nothing written, when a shaped reach's x is not a finite number, which the sort cannot order.
    /// </summary>
    internal bool find(ReadOnlySpan<JBoundingBox> reaches, ReadOnlySpan<bool> shaped, Span<bool> found)
    {
        int count = reaches.Length;
        if (order.Length < count)
        {
            order = new int[count * 2];
            lows = new float[count * 2];
        }

        int listed = 0;
        for (int i = 0; i < count; i++)
        {
            if (!shaped[i]) continue;
            if (!float.IsFinite(reaches[i].Min.X) || !float.IsFinite(reaches[i].Max.X)) return false;
            order[listed] = i;
            lows[listed++] = reaches[i].Min.X;
        }

        found[..count].Clear();
        Array.Sort(lows, order, 0, listed);
        for (int a = 0; a < listed; a++)
        {
            int i = order[a];
            ref readonly JBoundingBox reach = ref reaches[i];
            for (int b = a + 1; b < listed && lows[b] <= reach.Max.X; b++)
            {
                int j = order[b];
                if (!JBoundingBox.Disjoint(reach, reaches[j])) found[i] = true;
                if (!JBoundingBox.Disjoint(reaches[j], reach)) found[j] = true;
            }
        }

        return true;
    }
}

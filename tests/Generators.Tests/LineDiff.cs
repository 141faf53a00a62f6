/*
 * Renders the difference of two texts as a single hunk: it strips the common lines at both ends
 * and prints what is left, removed lines before added ones.
 */
using System.Text;

namespace Generators.Tests;

/// <summary>A short line-by-line account of where two texts part, for golden-file failures.</summary>
internal static class LineDiff
{
    public static string describe(string name, string expected, string actual, int context = 3, int maxLines = 40)
    {
        string[] before = expected.Split('\n');
        string[] after = actual.Split('\n');
        int first = 0;
        while (first < before.Length && first < after.Length && before[first] == after[first])
        {
            first++;
        }
        int endBefore = before.Length;
        int endAfter = after.Length;
        // Stopping at first keeps the tail from overlapping the common head: "a\na" against "a"
        // gives one removed line.
        while (endBefore > first && endAfter > first && before[endBefore - 1] == after[endAfter - 1])
        {
            endBefore--;
            endAfter--;
        }

        var text = new StringBuilder();
        text.Append("--- expected/").Append(name).Append("\n+++ generated/").Append(name).Append('\n');
        text.Append("@@ line ").Append(first + 1).Append(" @@\n");
        // Removed and added lines share this budget, while context lines are not counted.
        int shown = 0;
        for (int i = Math.Max(0, first - context); i < first; i++)
        {
            text.Append("  ").Append(before[i]).Append('\n');
        }
        for (int i = first; i < endBefore && shown < maxLines; i++, shown++)
        {
            text.Append("- ").Append(before[i]).Append('\n');
        }
        for (int i = first; i < endAfter && shown < maxLines; i++, shown++)
        {
            text.Append("+ ").Append(after[i]).Append('\n');
        }
        if (shown >= maxLines)
        {
            text.Append("  ...\n");
        }
        return text.ToString();
    }
}

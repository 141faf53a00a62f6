using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Generators;

/// <summary>
/// A list an analyzer lets pass, kept as an additional file of the game's projects: one entry a line, the assembly's
/// name, a space, the member's documentation id; blank lines and lines starting with '#' are comments.
/// </summary>
internal static class AssemblyListFile
{
    /// <summary>The assembly's entries of the list named <paramref name="fileName"/>, or null when the project has no such list (it is not checked).</summary>
    public static HashSet<string>? read(ImmutableArray<AdditionalText> files, string fileName, string assembly, System.Threading.CancellationToken cancel)
    {
        AdditionalText? file = files.FirstOrDefault(f => string.Equals(Path.GetFileName(f.Path), fileName, StringComparison.OrdinalIgnoreCase));
        if (file?.GetText(cancel) is not { } text) return null;
        var entries = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in text.Lines)
        {
            string entry = line.ToString().Trim();
            if (entry.Length == 0 || entry[0] == '#') continue;
            int space = entry.IndexOf(' ');
            if (space > 0 && string.Equals(entry.Substring(0, space), assembly, StringComparison.Ordinal)) entries.Add(entry.Substring(space + 1).Trim());
        }

        return entries;
    }
}

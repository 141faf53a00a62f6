/*
 * Reads the source tree as text and matches it against patterns, to hold the rule that one folder
 * names the drawing library and one project takes its package. Both tests filter the same listing
 * of paths relative to src, which is found from this file's compile-time path, so the sources must
 * still lie where they were built.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Engine.Tests.loop;

/// <summary>
/// Only src/Engine/raylib/ may name Raylib-cs: everything else asks <see cref="IEngineBackend"/>, so that a
/// headless process never loads the native drawing library.
/// </summary>
public partial class BackendBoundaryTests
{
    /// <summary>
    /// The compiler fills in path with this file's own, and three steps up from its folder lead to
    /// the parent of src.
    /// </summary>
    static string sourceRoot([CallerFilePath] string path = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "..", "src"));

    /// <summary>
    /// The trailing separator keeps a sibling such as Engine/raylibExtra from counting as the
    /// folder.
    /// </summary>
    static readonly string raylibFolder = Path.Combine("Engine", "raylib") + Path.DirectorySeparatorChar;

    // The namespace in code (usings, aliases, qualified names), the package and global usings in projects.
    [GeneratedRegex(@"\bRaylib_cs\b")]
    private static partial Regex namespaceName();

    [GeneratedRegex(@"Include=""Raylib[-_]cs""")]
    private static partial Regex projectItem();

    static IEnumerable<string> sourceFiles(string pattern)
    {
        string root = sourceRoot();
        return Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(root, file))
            .Where(file => !file.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));
    }

    [Fact]
    public void NoSourceOutsideTheRaylibFolderNamesRaylibCs()
    {
        string root = sourceRoot();
        List<string> code = sourceFiles("*.cs").ToList();
        // Shows that the listing reached the folder, since a scan of no files would also report no
        // offenders.
        Assert.Contains(code, file => file.StartsWith(raylibFolder, StringComparison.Ordinal));
        string[] offenders = code
            .Where(file => !file.StartsWith(raylibFolder, StringComparison.Ordinal))
            .Where(file => namespaceName().IsMatch(File.ReadAllText(Path.Combine(root, file))))
            .ToArray();
        Assert.True(offenders.Length == 0, "Raylib-cs is named outside Engine/raylib/ in: " + string.Join(", ", offenders));
    }

    [Fact]
    public void OnlyTheEngineProjectTakesTheRaylibPackage()
    {
        string root = sourceRoot();
        string[] projects = sourceFiles("*.csproj")
            .Where(file => projectItem().IsMatch(File.ReadAllText(Path.Combine(root, file))))
            .ToArray();
        Assert.Equal([Path.Combine("Engine", "Engine.csproj")], projects);
    }
}

using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Generators.Tests;

/// <summary>
/// The build's check of committed generated sources (the repository's Directory.Build.targets), on a small project
/// of its own whose generated file comes from the SDK's regular-expression generator: builds at the same time and in
/// both configurations pass and leave the committed copy alone, a stale copy fails with a refresh command for the
/// configuration that failed, and that command brings the copy back.
/// </summary>
public sealed class CommittedGeneratedSourcesCheckTests : IDisposable
{
    static readonly TimeSpan timeout = TimeSpan.FromMinutes(4);

    readonly string folder = Path.Combine(Path.GetTempPath(), "skyrend-generated-check-" + Guid.NewGuid().ToString("N"));

    static string repositoryRoot([CallerFilePath] string path = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", ".."));

    string project => Path.Combine(folder, "Fixture.csproj");

    string committed => Path.Combine(folder, "generated");

    public CommittedGeneratedSourcesCheckTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Directory.Build.targets"),
            $"""<Project><Import Project="{Path.Combine(repositoryRoot(), "Directory.Build.targets")}" /></Project>""");
        File.WriteAllText(project, """
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <CommittedGeneratedSourcesPath>generated</CommittedGeneratedSourcesPath>
                <Nullable>enable</Nullable>
              </PropertyGroup>
              <ItemGroup>
                <Compile Remove="generated/**" />
              </ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(folder, "Words.cs"), """
            namespace Fixture;

            public static partial class Words
            {
                [System.Text.RegularExpressions.GeneratedRegex("[a-z]+")]
                public static partial System.Text.RegularExpressions.Regex word();
            }
            """);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void BuildsAtOnceAndInBothConfigurationsAgreeAndOnlyTheNamedRefreshWritesTheCommittedCopy()
    {
        // With no committed copy the build fails and writes none; the message names the refresh for Release.
        var first = build("-c", "Release").waitForExitAndRead();
        Assert.NotEqual(0, first.exitCode);
        string command = $"dotnet build {project} -c Release -p:UpdateGeneratedSources=true";
        Assert.Contains("Refresh them with: " + command, first.output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(committed));

        // The named command makes the copy in Release.
        var refresh = build(command.Split(' ').Skip(3).ToArray()).waitForExitAndRead();
        Assert.True(refresh.exitCode == 0, refresh.output);
        var copy = snapshot();
        Assert.NotEmpty(copy);

        // Two Release builds and a Debug build at once, each compiling: all pass, the copy stays as it was. The two
        // Release builds share the check's folders but compile into outputs of their own: MSBuild's own copying of
        // one assembly by two builds at once is not what is checked here, and fails now and then on a loaded machine.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "Words.cs"), DateTime.UtcNow);
        static string[] releaseInto(string name) => ["-c", "Release", $"-p:IntermediateOutputPath=obj/{name}/", $"-p:OutDir=bin/{name}/"];
        var together = new[] { build(releaseInto("first")), build(releaseInto("second")), build("-c", "Debug") }.Select(b => b.waitForExitAndRead()).ToList();
        Assert.All(together, run => Assert.True(run.exitCode == 0, run.output));
        Assert.Equal(copy, snapshot());

        // A stale copy fails the build and is left as it is.
        string file = Path.Combine(committed, copy.Keys.First());
        File.AppendAllText(file, "// edited by hand\n");
        var stale = build("-c", "Debug").waitForExitAndRead();
        Assert.NotEqual(0, stale.exitCode);
        Assert.Contains($"Refresh them with: dotnet build {project} -c Debug -p:UpdateGeneratedSources=true", stale.output, StringComparison.Ordinal);
        Assert.EndsWith("// edited by hand\n", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal(copy.Keys, snapshot().Keys);
    }

    SortedDictionary<string, (string text, DateTime written)> snapshot() =>
        new(Directory.GetFiles(committed, "*.cs", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(committed, path), path => (File.ReadAllText(path), File.GetLastWriteTimeUtc(path))), StringComparer.Ordinal);

    /// <summary>
    /// Starts <c>dotnet build</c> of the fixture. No build node is kept for reuse, so no process of this test outlives
    /// it; the compiler server is the one every build of the machine shares, as in a developer's builds.
    /// </summary>
    Build build(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (string arg in new[] { "build", project, "-nodeReuse:false", "-nologo", "-v", "q" }.Concat(args.Where(a => a != project && a != "build")))
            start.ArgumentList.Add(arg);
        return new Build(Process.Start(start)!);
    }

    sealed class Build(Process process)
    {
        readonly Task<string> output = process.StandardOutput.ReadToEndAsync();
        readonly Task<string> errors = process.StandardError.ReadToEndAsync();

        public (int exitCode, string output) waitForExitAndRead()
        {
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the build did not finish in time");
            }

            process.WaitForExit();
            var text = new StringBuilder(output.Result).Append(errors.Result).ToString();
            int code = process.ExitCode;
            process.Dispose();
            return (code, text);
        }
    }
}

/*
 * Finds out which native libraries a run of the game loads. A startup hook passed through the
 * environment leaves the process's memory map in a temporary file, and the helper reduces that to
 * distinct library names, which the fixture tests use as well.
 */
namespace App.Tests;

public class HeadlessLibrariesTests
{
    [LinuxFact]
    public void AHeadlessRunLoadsNoNativeDrawingLibrary()
    {
        string[] libraries = librariesOfARun("--headless", "--quit-after-frames", "120");
        // Finding Lua shows the run got as far as loading native code, so the missing drawing
        // library means something.
        Assert.Contains(libraries, name => name.StartsWith("liblua", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, name => name.StartsWith("libraylib", StringComparison.Ordinal));
    }

    /// <summary>The shared libraries a run of the game mapped (file names), read from its process map as it quit.</summary>
    internal static string[] librariesOfARun(params string[] args)
    {
        string maps = Path.Combine(Path.GetTempPath(), $"skyrend-maps-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        // The .NET runtime loads the assembly named in DOTNET_STARTUP_HOOKS before the program's
        // Main; the second variable carries the output path to it.
        var environment = new Dictionary<string, string>
        {
            ["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location,
            [StartupHook.fileVariable] = maps,
        };
        try
        {
            AppRunner.Result result = AppRunner.run(TimeSpan.FromSeconds(90), environment, args);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.True(File.Exists(maps), $"the process map was not written. Output:\n{result.output}");
            // A map line holds address, permissions, offset, device, inode and path, so index 5 is
            // the path. Anonymous mappings lack it and drop out as null, and Distinct merges a
            // library's several segments.
            string[] libraries = File.ReadAllLines(maps)
                .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(5))
                .OfType<string>()
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(name => name.Contains(".so", StringComparison.Ordinal))
                .Distinct()
                .ToArray();
            // Guards against an empty or misread map, which would let a caller's "does not
            // contain" check pass.
            Assert.Contains(libraries, name => name.StartsWith("libcoreclr", StringComparison.Ordinal));
            return libraries;
        }
        finally
        {
            File.Delete(maps);
        }
    }
}

/// <summary>A fact that reads Linux's process files; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "reads /proc/self/maps, which only Linux has";
    }
}

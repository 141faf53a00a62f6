using System.Globalization;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace App.Tests;

/// <summary>
/// Compares a screenshot with its checked-in reference under one similarity rule for the whole suite: a pixel
/// differs when any channel is off by more than <see cref="channelTolerance"/>, and the picture matches while at
/// most <see cref="largestDifferingShare"/> of its pixels differ. A failure writes the actual picture and a
/// difference picture (differing pixels in red over a faded copy) beside the test output. With
/// SKYREND_UPDATE_REFERENCES=1 the references (pictures and scene dumps) are rewritten from the run instead.
/// </summary>
internal static class ReferenceImages
{
    public const int channelTolerance = 24;
    public const double largestDifferingShare = 0.005;
    public const string updateVariable = "SKYREND_UPDATE_REFERENCES";

    static string testsFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static string referencePath(string name) => Path.Combine(testsFolder(), "reference-images", name + ".png");

    public static string dumpPath(string name) => Path.Combine(testsFolder(), "reference-images", name + ".scene.txt");

    static bool updating => Environment.GetEnvironmentVariable(updateVariable) == "1";

    /// <summary>Asserts that the screenshot at <paramref name="actualPath"/> matches the reference <paramref name="name"/>.</summary>
    public static void assertMatches(string actualPath, string name)
    {
        string reference = referencePath(name);
        if (updating)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(actualPath, reference, overwrite: true);
            return;
        }

        Assert.True(File.Exists(reference), $"no reference picture {reference}; run the test with {updateVariable}=1 to write it");
        string? failure = compare(actualPath, reference, Path.Combine(AppContext.BaseDirectory, "reference-failures", name));
        Assert.True(failure == null, failure);
    }

    /// <summary>Asserts that a scene dump equals the checked-in one of <paramref name="name"/>.</summary>
    public static void assertDumpMatches(string actualDump, string name)
    {
        string reference = dumpPath(name);
        if (updating)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.WriteAllText(reference, actualDump);
            return;
        }

        Assert.True(File.Exists(reference), $"no reference dump {reference}; run the test with {updateVariable}=1 to write it");
        Assert.Equal(File.ReadAllText(reference).ReplaceLineEndings("\n"), actualDump.ReplaceLineEndings("\n"));
    }

    /// <summary>Null when the pictures match; else why not, after writing the actual and the difference pictures under <paramref name="failurePrefix"/>.</summary>
    public static string? compare(string actualPath, string referencePath, string failurePrefix)
    {
        Image actual = Raylib.LoadImage(actualPath);
        Image expected = Raylib.LoadImage(referencePath);
        try
        {
            if (actual.Width == 0 || expected.Width == 0) return $"a picture could not be decoded: {actualPath}, {referencePath}";
            if (actual.Width != expected.Width || actual.Height != expected.Height)
                return string.Create(CultureInfo.InvariantCulture, $"the picture is {actual.Width}x{actual.Height}, its reference {expected.Width}x{expected.Height}");

            Image difference = Raylib.ImageCopy(actual);
            long differing = 0;
            for (int y = 0; y < actual.Height; y++)
            {
                for (int x = 0; x < actual.Width; x++)
                {
                    Raylib_cs.Color a = Raylib.GetImageColor(actual, x, y);
                    Raylib_cs.Color e = Raylib.GetImageColor(expected, x, y);
                    bool differs = Math.Abs(a.R - e.R) > channelTolerance || Math.Abs(a.G - e.G) > channelTolerance
                        || Math.Abs(a.B - e.B) > channelTolerance || Math.Abs(a.A - e.A) > channelTolerance;
                    if (differs) differing++;
                    Raylib.ImageDrawPixel(ref difference, x, y,
                        differs ? new Raylib_cs.Color(255, 0, 0, 255) : new Raylib_cs.Color((byte)(a.R / 4), (byte)(a.G / 4), (byte)(a.B / 4), (byte)255));
                }
            }

            double share = differing / (double)((long)actual.Width * actual.Height);
            if (share <= largestDifferingShare)
            {
                Raylib.UnloadImage(difference);
                return null;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(failurePrefix)!);
            File.Copy(actualPath, failurePrefix + ".actual.png", overwrite: true);
            Raylib.ExportImage(difference, failurePrefix + ".difference.png");
            Raylib.UnloadImage(difference);
            return string.Create(CultureInfo.InvariantCulture, $"{share:P2} of the pixels differ from {referencePath} (at most {largestDifferingShare:P2} may); see {failurePrefix}.actual.png and {failurePrefix}.difference.png");
        }
        finally
        {
            Raylib.UnloadImage(actual);
            Raylib.UnloadImage(expected);
        }
    }
}

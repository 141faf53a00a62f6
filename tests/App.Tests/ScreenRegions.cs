using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace App.Tests;

/// <summary>
/// Whether a HUD element shows in a screenshot: its screen rectangle, read from the same run's scene dump, against the
/// band of scene around it.
/// </summary>
public static partial class ScreenRegions
{
    [GeneratedRegex(@"rect=\((?<x>-?[\d.]+), (?<y>-?[\d.]+), (?<w>-?[\d.]+), (?<h>-?[\d.]+)\)")]
    private static partial Regex RectOf();

    /// <summary>Pixels of scene around a region that it is compared with.</summary>
    public const int band = 16;

    /// <summary>The least contrast of a region that shows something over the scene.</summary>
    public const float standsOut = 8f;

    /// <summary>The element's rectangle in the picture's pixels (the dump's rectangles count up from the bottom).</summary>
    public static (int x, int y, int width, int height) pixelRect(SceneDumpTree.Node node, int screenHeight)
    {
        var match = RectOf().Match(node.line);
        Assert.True(match.Success, node.name + " has a screen rectangle in the dump");
        float value(string name) => float.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
        float x = value("x"), y = value("y"), width = value("w"), height = value("h");
        return ((int)MathF.Round(x), (int)MathF.Round(screenHeight - y - height), (int)MathF.Round(width), (int)MathF.Round(height));
    }

    /// <summary>
    /// How far the region's pixels stray from the colour of the scene around it, beyond how far that scene strays
    /// from its own mean: 0 for a region that is the scene, some tens for a panel, a picture or text over it.
    /// </summary>
    public static float contrast(Image image, (int x, int y, int width, int height) region)
    {
        var (x0, y0, w, h) = region;
        var around = bandPixels(region).Where(p => p.x >= 0 && p.y >= 0 && p.x < image.Width && p.y < image.Height)
            .Select(p => Raylib.GetImageColor(image, p.x, p.y)).ToList();
        Assert.True(around.Count > 0, "the region has scene around it on the screen");
        var (mr, mg, mb) = (around.Average(c => (double)c.R), around.Average(c => (double)c.G), around.Average(c => (double)c.B));
        double distance(Color c) => (Math.Abs(c.R - mr) + Math.Abs(c.G - mg) + Math.Abs(c.B - mb)) / 3.0;

        var within = new List<double>();
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + w); x++) within.Add(distance(Raylib.GetImageColor(image, x, y)));
        }

        Assert.True(within.Count > 0, "the region lies on the screen");
        return (float)(within.Average() - around.Average(distance));
    }

    static IEnumerable<(int x, int y)> bandPixels((int x, int y, int width, int height) region)
    {
        var (x0, y0, w, h) = region;
        for (int y = y0 - band; y < y0 + h + band; y++)
        {
            for (int x = x0 - band; x < x0 + w + band; x++)
            {
                if (x < x0 || x >= x0 + w || y < y0 || y >= y0 + h) yield return (x, y);
            }
        }
    }
}

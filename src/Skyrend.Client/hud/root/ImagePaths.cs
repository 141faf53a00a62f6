/*
 * Builds a shared UI image's path from its name: "star" gives "ui/common/ui-common-star.png",
 * while a name containing a dot gets no ".png".
 */
namespace Skyrend.HUD;

/// <summary>Paths of the common UI images.</summary>
internal static class ImagePaths
{
    public const string root = "ui";

    public static string addMissingPngExtension(string baseFileName) => baseFileName.Contains('.', StringComparison.Ordinal) ? baseFileName : baseFileName + ".png";

    public static string getCommonImagePath(string name) => root + "/common/ui-common-" + addMissingPngExtension(name);
}

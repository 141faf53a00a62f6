namespace Platform;

/// <summary>The base folders of the app's files.</summary>
public static class PlatformSharedConstants
{
    public const string basePath = "/base";
    public const string generatedPath = basePath + "/generated";
}

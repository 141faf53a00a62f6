namespace Platform;

/// <summary>The launch command line, parsed once into paths and flags.</summary>
public sealed class ParsedArguments
{
    public List<string> otherArguments = new();
    public string basePath = "";
    public string unityGeneratedPath = "";
    public bool isServerHost;
    public bool isRunningInGameLift;
    public bool focusWindowOnLaunch;
}

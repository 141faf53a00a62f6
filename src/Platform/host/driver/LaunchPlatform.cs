using Engine;

namespace Platform;

/// <summary>The platform questions the launch asks of the engine.</summary>
internal static class LaunchPlatform
{
    /// <summary>A player is always playing; only an editor is not.</summary>
    public static bool isApplicationPlaying => true;

    public static bool isMobile => Application.isMobilePlatform;

    public static bool isIosPlayer => Application.platform == RuntimePlatform.IPhonePlayer;

    public static bool isAndroidPlayer => Application.platform == RuntimePlatform.Android;

    public static bool isMacOS =>
        Application.platform is RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor or RuntimePlatform.OSXServer;
}

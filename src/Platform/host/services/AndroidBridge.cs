using Engine;

namespace Platform;

/// <summary>
/// The Lua app's way to the Android platform: static Android-side methods by name, the launch intent and the
/// game-loop test mode, the on-screen keyboard's height, sending the app to the background, and store-delivered asset
/// packs, whose later answers go to functions of the Lua registry.
/// </summary>
public static class AndroidBridge
{
    public const string testLoopAction = "com.google.intent.action.TEST_LOOP";

    /// <summary>The Android side calls go to; a desktop stand-in unless a platform installs its own.</summary>
    [ProcessWide("the device's platform bridge, one for the process")]
    public static IAndroidPlatform platform = new DesktopAndroidPlatform();

    public static string callMethod(string className, string methodName, string input)
    {
        Debug.Log("Calling Android Java: " + className + "." + methodName + ".(" + input + ")");
        var output = platform.callStaticMethod(className, methodName, input);
        Debug.Log("Got output from Android Java: " + output);
        return output;
    }

    public static object? getCurrentActivity(object playerClass) => platform.getCurrentActivity(playerClass);

    public static bool isTestLoopIntent()
    {
        Debug.Log("Getting current Activity");
        Debug.Log("Getting Activity's intent");
        var action = platform.getCurrentIntentAction();
        Debug.Log("Checking for test loop");
        return action == testLoopAction;
    }

    public static void onTestLoopComplete() => platform.finishCurrentActivity();

    /// <summary>The screen rows hidden below the window's visible frame (the keyboard); 0 when that cannot be read.</summary>
    public static int getKeyboardHeight()
    {
        try
        {
            return Screen.height - platform.getVisibleDisplayFrameHeight();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return 0;
        }
    }

    public static void moveTaskToBack() => platform.moveTaskToBack();

    public static void initializePerformanceTuner()
    {
    }

    /// <summary>The pack's location on the device, or null when it is not available.</summary>
    public static string? getAssetPackPath(string assetPackName) =>
        platform.getAssetPackLocation(assetPackName) is { Length: > 0 } location ? location : null;

    public static void downloadAssetPack(string assetPackName) => platform.downloadAssetPack(assetPackName, forwardAssetPackInfoToLua);

    public static void cancelAssetPackDownload(string assetPackName) => platform.cancelAssetPackDownload(assetPackName);

    public static void getAssetPackState(string assetPackName) => platform.getAssetPackState(assetPackName, forwardAssetPackStateToLua);

    public static void removeAssetPack(string assetPackName) => platform.removeAssetPack(assetPackName);

    /// <summary>Hands a progress report to Lua; dropped while no Lua runtime is loaded.</summary>
    public static void forwardAssetPackInfoToLua(AssetPackInfo info)
    {
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded)
        {
            return;
        }

        using var function = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction("AssetPackListener_onAssetPackInfo");
        function.invoke(info.name, info.status.ToString(), info.error.ToString(), info.size, info.bytesDownloaded);
    }

    /// <summary>Hands each pack's state to Lua in order; the total size is not passed on. Dropped while no Lua runtime
    /// is loaded.</summary>
    public static void forwardAssetPackStateToLua(ulong totalSize, AssetPackState[] states)
    {
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded)
        {
            return;
        }

        foreach (var state in states)
        {
            using var function = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction("AssetPackListener_onAssetPackState");
            function.invoke(state.name, state.status.ToString(), state.error.ToString());
        }
    }
}

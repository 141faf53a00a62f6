using Engine;

namespace Platform;

/// <summary>Where a store-delivered asset pack stands.</summary>
public enum AssetPackStatus
{
    Unknown,
    Pending,
    Downloading,
    Transferring,
    Completed,
    Failed,
    Canceled,
    WaitingForWifi,
    NotInstalled,
}

/// <summary>Why an asset-pack request failed, or NoError.</summary>
public enum AssetPackErrorCode
{
    NoError,
    AppUnavailable,
    PackUnavailable,
    InvalidRequest,
    DownloadNotFound,
    ApiNotAvailable,
    NetworkError,
    AccessDenied,
    InsufficientStorage,
    PlayStoreNotFound,
    NetworkUnrestricted,
    AppNotOwned,
    InternalError,
}

/// <summary>A progress report of one asset-pack download.</summary>
public sealed class AssetPackInfo(string name, AssetPackStatus status, AssetPackErrorCode error, ulong size, ulong bytesDownloaded)
{
    public readonly string name = name;
    public readonly AssetPackStatus status = status;
    public readonly AssetPackErrorCode error = error;
    public readonly ulong size = size;
    public readonly ulong bytesDownloaded = bytesDownloaded;
}

/// <summary>The answer of a state query for one asset pack.</summary>
public sealed class AssetPackState(string name, AssetPackStatus status, AssetPackErrorCode error)
{
    public readonly string name = name;
    public readonly AssetPackStatus status = status;
    public readonly AssetPackErrorCode error = error;
}

/// <summary>
/// The Android side the app reaches: static methods of Android-side classes, the current activity with its intent
/// and visible window frame, and the store's asset-pack service, whose answers come later through the callbacks.
/// </summary>
public interface IAndroidPlatform
{
    /// <summary>Calls the static method, taking and giving one text, of the Android-side class; the class handle is
    /// released also when the call fails.</summary>
    string callStaticMethod(string className, string methodName, string input);

    /// <summary>The activity the player class publishes, or null.</summary>
    object? getCurrentActivity(object playerClass);

    /// <summary>The action of the current activity's intent, or null when it has none.</summary>
    string? getCurrentIntentAction();

    void finishCurrentActivity();

    /// <summary>The height in pixels of the visible part of the app's window.</summary>
    int getVisibleDisplayFrameHeight();

    void moveTaskToBack();

    /// <summary>The pack's location on the device; empty when the pack is not there.</summary>
    string getAssetPackLocation(string assetPackName);

    void downloadAssetPack(string assetPackName, Action<AssetPackInfo> onProgress);

    void cancelAssetPackDownload(string assetPackName);

    void getAssetPackState(string assetPackName, Action<ulong, AssetPackState[]> onStates);

    void removeAssetPack(string assetPackName);
}

/// <summary>
/// A desktop machine has no Android runtime: static calls fail, there is no activity, intent or keyboard (the
/// visible frame is the whole screen), and no asset pack is available. Asset-pack answers arrive on the main
/// thread at the next frame, as the store's would.
/// </summary>
public sealed class DesktopAndroidPlatform : IAndroidPlatform
{
    public string callStaticMethod(string className, string methodName, string input) =>
        throw new PlatformNotSupportedException("No Android runtime on this machine: " + className + "." + methodName);

    public object? getCurrentActivity(object playerClass) => null;

    public string? getCurrentIntentAction() => null;

    public void finishCurrentActivity()
    {
    }

    public int getVisibleDisplayFrameHeight() => Screen.height;

    public void moveTaskToBack()
    {
    }

    public string getAssetPackLocation(string assetPackName) => "";

    public void downloadAssetPack(string assetPackName, Action<AssetPackInfo> onProgress) =>
        KotlinLuaRuntimeDriver.callOnMainThread(() =>
            onProgress(new AssetPackInfo(assetPackName, AssetPackStatus.Failed, AssetPackErrorCode.PackUnavailable, 0, 0)));

    public void cancelAssetPackDownload(string assetPackName)
    {
    }

    public void getAssetPackState(string assetPackName, Action<ulong, AssetPackState[]> onStates) =>
        KotlinLuaRuntimeDriver.callOnMainThread(() =>
            onStates(0, [new AssetPackState(assetPackName, AssetPackStatus.NotInstalled, AssetPackErrorCode.PackUnavailable)]));

    public void removeAssetPack(string assetPackName)
    {
    }
}

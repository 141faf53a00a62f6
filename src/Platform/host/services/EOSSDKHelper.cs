using System.Text.Json;
using Engine;
using NLua;

namespace Platform;

/// <summary>The Lua app's access to the online services: one component that holds the SDK state, and achievements.</summary>
public static class EOSSDKHelper
{
    /// <summary>What the online services are started with, read from the Lua app's JSON by field name. The client
    /// secret is never written to a log.</summary>
    public sealed class EOSSDKInitParameters
    {
        public string? productName;
        public string? productVersion;
        public string? productId;
        public string? sandboxId;
        public string? deploymentId;
        public string? clientId;
        public string? clientSecret;

        /// <summary>The parameters as JSON with the client secret masked.</summary>
        public string toLoggableJson()
        {
            var masked = (EOSSDKInitParameters)MemberwiseClone();
            masked.clientSecret = clientSecret == null ? null : "***";
            return JsonSerializer.Serialize(masked, jsonOptions);
        }
    }

    static readonly JsonSerializerOptions jsonOptions = new() { IncludeFields = true };

    [ProcessWide("the online-services SDK of the app: one platform handle and signed-in user for the process")]
    public static EOSSDKComponent? _eosSdkComponent;

    /// <summary>Creates the component once. Invalid JSON raises before anything is created, so a later call may retry.</summary>
    public static void init(string jsonParameters)
    {
        if (_eosSdkComponent != null)
        {
            return;
        }

        // Parsed before logging, so that the line can mask the secret.
        var parameters = JsonSerializer.Deserialize<EOSSDKInitParameters>(jsonParameters, jsonOptions)
                         ?? throw new JsonException("EOSSDKHelper.init: parameters are null");
        Debug.Log("[eos] deserializing parameters: " + parameters.toLoggableJson());
        var componentObject = new GameObject("EOSSDKComponent");
        var component = componentObject.AddComponent<EOSSDKComponent>();
        _eosSdkComponent = component;
        componentObject.dontDestroyOnLoad();
        component.Init(parameters);
    }

    public static bool hasFinishedInit() => _eosSdkComponent != null && EOSSDKComponent._finishedInitialization;

    public static bool hasFinishedConnectAuthenticate() => _eosSdkComponent != null && EOSSDKComponent._finishedConnectAuthentication;

    public static void unlockAchievements(LuaTable achievementIds) => unlockAchievements(achievementIds.luaArrayMap(LuaExtensions.toText));

    public static void unlockAchievements(IReadOnlyList<string> achievementIds)
    {
        Debug.Log("[eos] called unlockAchievement from lua: [" + string.Join(", ", achievementIds) + "]");
        if (hasFinishedInit())
        {
            _eosSdkComponent!.UnlockAchievements(achievementIds);
        }
    }
}

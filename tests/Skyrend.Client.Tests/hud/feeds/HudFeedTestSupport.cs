using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>Reading what the HUD's feeds show: the items of a row in order, and the HUD sounds played.</summary>
public static class HudFeedTestSupport
{
    /// <summary>The children of the node, in order, as "name" or "name:text" for labels; hidden ones are left out.</summary>
    public static List<string> itemsOf(Transform node)
    {
        var items = new List<string>();
        for (int i = 0; i < node.childCount; i++)
        {
            Transform child = node.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            items.Add(child.gameObject.GetComponent<Text>() is { } text ? child.gameObject.name + ":" + text.text : child.gameObject.name);
        }

        return items;
    }

    static IEnumerable<AudioSource> cachedSources() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(source => source.gameObject.name.StartsWith("cached-audio-source:", StringComparison.Ordinal));

    /// <summary>Stops every cached 2D sound, so a test sees only the sounds it causes.</summary>
    public static void stopSounds()
    {
        foreach (AudioSource source in cachedSources()) source.Stop();
    }

    /// <summary>The clip paths of the 2D sounds now playing, sorted.</summary>
    public static List<string> playingSounds() =>
        cachedSources().Where(source => source.isPlaying).Select(source => source.gameObject.name["cached-audio-source:".Length..]).Order(StringComparer.Ordinal).ToList();

    /// <summary>The client's own falcon (id 5, account "a1"; of the named loadout variant) put in perspective, and its frame snapshot.</summary>
    public static PerspectiveVehicleFrameData flyOwnFalcon(LuaBridge bridge, SkyrendNativeClientRealtimeSimulation client, int id = 5, string? loadoutVariant = null)
    {
        ClientVehicles.arrives(bridge, client, id, "a1", loadoutVariant: loadoutVariant);
        var combined = client.vehicleControllerElementsById[id].combinedVehicleState!;
        client.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), client.vehicleControllerElementsById[id]);
        return new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, vehicleId = id, state = combined.state, reliableState = combined.reliableState, staticState = combined.staticState,
            vehicleInfo = combined.vehicleInfo,
            abilityUnavailableReason = AbilityUnavailableReason.None, perspectiveVehicleData = client.perspectiveVehicleData,
        };
    }

    public static ReceivedLogMessage received(LogMessage message, bool resend = false) => new() { logMessage = message, isResendOnConnect = resend };
}

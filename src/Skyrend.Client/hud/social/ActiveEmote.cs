namespace Skyrend;

/// <summary>An emote shown for a while: who said it, which, and the vehicle or waypoint it points at.</summary>
public sealed class ActiveEmote(string speakerAccountId, EmoteConfig emoteConfig, int uniqueId, VehicleConfig? vehicleConfigOrNull,
    CombinedVehicleState? targetCombinedVehicleState, string? targetWaypointId)
{
    /// <summary>Seconds it is still shown; counted down by the client.</summary>
    public float duration = 1.5f;
    public readonly string speakerAccountId = speakerAccountId;
    public readonly EmoteConfig emoteConfig = emoteConfig;
    public readonly int uniqueId = uniqueId;
    public readonly VehicleConfig? vehicleConfigOrNull = vehicleConfigOrNull;
    public readonly CombinedVehicleState? targetCombinedVehicleState = targetCombinedVehicleState;
    public readonly string? targetWaypointId = targetWaypointId;
}

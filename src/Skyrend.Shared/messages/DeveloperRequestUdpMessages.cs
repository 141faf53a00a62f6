using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// Developer order: make an account use an emote, as if its player had chosen it. Unreliable, like the emote
/// request a player sends.
/// </summary>
[UseStaticSerialization]
public class DeveloperRequestEmoteUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public string speakerAccountId = null!;
    public string emoteConfigId = null!;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.length(speakerAccountId, "speakerAccountId") ?? ClientRequestChecks.length(emoteConfigId, "emoteConfigId");
}

/// <summary>
/// Developer order: stream the AI decisions of one vehicle to the clients, or, without a vehicle, stop. The stream
/// shows every decision of that bot, its target included, to everybody, so the server obeys it only when it allows
/// developer cheating and the sender is a developer account.
/// </summary>
[UseStaticSerialization("D_SHDAi")]
public class DeveloperSetShouldDebugAi : UdpMessage, IClientRequestUdpMessage
{
    public int? shouldDebugAiForVehicleId;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: switch a vehicle's invulnerability.</summary>
[UseStaticSerialization("D_TI")]
public class DeveloperToggleInvulnerableUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int vehicleId;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: switch whether the bots ignore the players.</summary>
[UseStaticSerialization("D_TAIIP")]
public class DeveloperToggleAiIgnorePlayersUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: switch a vehicle's flight without collisions.</summary>
[UseStaticSerialization("D_TNC")]
public class DeveloperToggleNoClipUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int vehicleId;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: rearm a vehicle; without one the order does nothing.</summary>
[UseStaticSerialization("D_RA")]
public class DeveloperRearmUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int? vehicleId;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: give a vehicle a shield; without one the order does nothing.</summary>
[UseStaticSerialization("D_SH")]
public class DeveloperGrantShieldUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int? vehicleId;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: end the round, with the leading team as its winner.</summary>
[UseStaticSerialization("D_EM")]
public class DeveloperEndMatchUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>Developer order: damage a vehicle by a fraction of its maximum hit points.</summary>
[UseStaticSerialization("D_DV")]
public class DeveloperDamageVehicleUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int vehicleId;

    /// <summary>The damage as a fraction of the vehicle's maximum hit points.</summary>
    public float damagePercent;

    public override bool isReliable() => true;

    /// <summary>Refuses a damage that is not a number: it would reach the vehicle's hit points.</summary>
    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => ClientRequestChecks.nonFinite(damagePercent, "damagePercent");
}

/// <summary>Developer order: jolt a vehicle as a missile's explosion would, changing its linear and angular velocity.</summary>
[UseStaticSerialization("D_MJ")]
public class DeveloperMissileJoltUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int vehicleId;
    public Vector3 velocityJolt;
    public Vector3 angularJolt;

    public override bool isReliable() => true;

    /// <summary>Refuses a jolt that is not a number: the impulse would reach the physics of everyone in the match.</summary>
    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.nonFinite(velocityJolt, "velocityJolt") ?? ClientRequestChecks.nonFinite(angularJolt, "angularJolt");
}

/// <summary>Developer order: damage every living vehicle of a team by a fraction of each one's maximum hit points.</summary>
[UseStaticSerialization("D_DTV")]
public class DeveloperDamageTeamVehiclesUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int teamIndex;

    /// <summary>The damage as a fraction of each vehicle's maximum hit points.</summary>
    public float damagePercent;

    public override bool isReliable() => true;

    /// <summary>Refuses a damage that is not a number: it would reach the hit points of a whole team.</summary>
    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => ClientRequestChecks.nonFinite(damagePercent, "damagePercent");
}

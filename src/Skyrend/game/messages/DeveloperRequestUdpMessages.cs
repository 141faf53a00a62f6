using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// Developer order: make an account use an emote, as if its player had chosen it. Unreliable, like the emote
/// request a player sends.
/// </summary>
[UseStaticSerialization]
public class DeveloperRequestEmoteUdpMessage : UdpMessage
{
    public string speakerAccountId = null!;
    public string emoteConfigId = null!;
}

/// <summary>Developer order: stream the AI decisions of one vehicle to the clients, or, without a vehicle, stop.</summary>
[UseStaticSerialization("D_SHDAi")]
public class DeveloperSetShouldDebugAi : UdpMessage
{
    public int? shouldDebugAiForVehicleId;

    public override bool isReliable() => true;
}

/// <summary>Developer order: switch a vehicle's invulnerability.</summary>
[UseStaticSerialization("D_TI")]
public class DeveloperToggleInvulnerableUdpMessage : UdpMessage
{
    public int vehicleId;

    public override bool isReliable() => true;
}

/// <summary>Developer order: switch whether the bots ignore the players.</summary>
[UseStaticSerialization("D_TAIIP")]
public class DeveloperToggleAiIgnorePlayersUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>Developer order: switch a vehicle's flight without collisions.</summary>
[UseStaticSerialization("D_TNC")]
public class DeveloperToggleNoClipUdpMessage : UdpMessage
{
    public int vehicleId;

    public override bool isReliable() => true;
}

/// <summary>Developer order: rearm a vehicle; without one the order does nothing.</summary>
[UseStaticSerialization("D_RA")]
public class DeveloperRearmUdpMessage : UdpMessage
{
    public int? vehicleId;

    public override bool isReliable() => true;
}

/// <summary>Developer order: give a vehicle a shield; without one the order does nothing.</summary>
[UseStaticSerialization("D_SH")]
public class DeveloperGrantShieldUdpMessage : UdpMessage
{
    public int? vehicleId;

    public override bool isReliable() => true;
}

/// <summary>Developer order: end the round, with the leading team as its winner.</summary>
[UseStaticSerialization("D_EM")]
public class DeveloperEndMatchUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>Developer order: damage a vehicle by a fraction of its maximum hit points.</summary>
[UseStaticSerialization("D_DV")]
public class DeveloperDamageVehicleUdpMessage : UdpMessage
{
    public int vehicleId;

    /// <summary>The damage as a fraction of the vehicle's maximum hit points.</summary>
    public float damagePercent;

    public override bool isReliable() => true;
}

/// <summary>Developer order: jolt a vehicle as a missile's explosion would, changing its linear and angular velocity.</summary>
[UseStaticSerialization("D_MJ")]
public class DeveloperMissileJoltUdpMessage : UdpMessage
{
    public int vehicleId;
    public Vector3 velocityJolt;
    public Vector3 angularJolt;

    public override bool isReliable() => true;
}

/// <summary>Developer order: damage every living vehicle of a team by a fraction of each one's maximum hit points.</summary>
[UseStaticSerialization("D_DTV")]
public class DeveloperDamageTeamVehiclesUdpMessage : UdpMessage
{
    public int teamIndex;

    /// <summary>The damage as a fraction of each vehicle's maximum hit points.</summary>
    public float damagePercent;

    public override bool isReliable() => true;
}

using Platform;

namespace Skyrend;

/// <summary>An emote to show to the players: to every client, or to one team's.</summary>
[UseStaticSerialization("BroadEmote")]
public partial class BroadcastEmoteUdpMessage : UdpMessage
{
    public string speakerAccountId = null!;
    public string emoteConfigId = null!;

    /// <summary>The server's simulation time when the emote was sent.</summary>
    public float simulationTime;

    /// <summary>The speaker's most recent vehicle type, else the one equipped in their account, else null.</summary>
    [StaticSerializationField(nullable: true)]
    public string? vehicleConfigIdOrNull;
    public int? targetVehicleId;

    [StaticSerializationField(nullable: true)]
    public string? targetWaypointId;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public override string ToString() => "BroadcastEmoteUdpMessage(speakerAccountId = " + speakerAccountId + ", emoteConfigId = " + emoteConfigId + ")";
}

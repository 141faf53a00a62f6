using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The server asks the clients to follow a missile. No client handles it.</summary>
[UseStaticSerialization("FM")]
public class FollowMissileUdpMessage : UdpMessage
{
    public int missileId;

    public override bool isReliable() => true;
}

/// <summary>The server asks the clients to spectate a vehicle.</summary>
[UseStaticSerialization("SpecV")]
public class SpectateVehicleUdpMessage : UdpMessage
{
    public int vehicleId;

    public override bool isReliable() => true;
}

/// <summary>The server asks the clients to spectate from a free camera.</summary>
[UseStaticSerialization("SpecD")]
public class SpectateDetachedUdpMessage : UdpMessage
{
    public Quaternion cameraRotation = Quaternion.Identity;

    /// <summary>In simulation coordinates.</summary>
    public Vector3 cameraPosition = new(0f, 100f, 0f);

    public override bool isReliable() => true;
}

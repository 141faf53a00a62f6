using Platform;

namespace Skyrend;

public enum PingType
{
    Attention = 0,
    Attack = 1,
    Defend = 2,
    Help = 3,
}

/// <summary>A mark a player put on a vehicle or waypoint for the team. Never changed once made; a repeated ping is a new record.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class Ping
{
    public int pingId;
    public float simulationTime;
    public PingType pingType;

    /// <summary>The pinging player's vehicle, or none when the player had no vehicle.</summary>
    public int? pingedByVehicleId;
}

namespace Skyrend;

/// <summary>
/// The server's own record of one vehicle as the rules see it: its combined view, and what the area effects write on
/// it for one server update.
/// </summary>
public interface GameRulesVehicle
{
    int id { get; }

    int teamIndex { get; }

    CombinedVehicleState combinedVehicleState { get; }

    /// <summary>The vehicles this one's barrage jammer jams.</summary>
    List<int> radarJamTargetIds { get; set; }

    /// <summary>The vehicles this one's area effects touched.</summary>
    List<int> aoeEffectedTargetIds { get; }

    /// <summary>The vehicles this one cannot see through an area effect, and with which sensors.</summary>
    List<TargetingObstruction> targetingObstructions { get; }

    /// <summary>A friendly jammer covers the vehicle: the strongest cover counts.</summary>
    void applyAreaJammingBonus(GameRulesVehicle sourceVehicle, float jammingMagnitude);
}

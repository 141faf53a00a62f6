namespace Skyrend;

/// <summary>What the area effects wrote on the vehicle in this server update; reset at its start, copied into the replicated states at its end.</summary>
public partial class ServerLocalVehicleState : GameRulesVehicle
{
    /// <summary>The strongest protective jamming covering the vehicle.</summary>
    public float appliedAreaJamming;

    /// <summary>The vehicles this one's barrage jammer jams.</summary>
    public List<int> radarJamTargetIds = new();

    /// <summary>The vehicles this one's area effects touched.</summary>
    public List<int> aoeEffectedTargetIds = new();

    /// <summary>The vehicles this one cannot see through an area effect, and with which sensors.</summary>
    public List<TargetingObstruction> targetingObstructions = new();

    /// <summary>A friendly jammer covers the vehicle: the strongest cover counts.</summary>
    public void applyAreaJammingBonus(GameRulesVehicle sourceVehicle, float jammingMagnitude) =>
        appliedAreaJamming = MathF.Max(appliedAreaJamming, jammingMagnitude);

    int GameRulesVehicle.id => id;
    int GameRulesVehicle.teamIndex => teamIndex;
    CombinedVehicleState GameRulesVehicle.combinedVehicleState => combinedVehicleState;

    List<int> GameRulesVehicle.radarJamTargetIds
    {
        get => radarJamTargetIds;
        set => radarJamTargetIds = value;
    }

    List<int> GameRulesVehicle.aoeEffectedTargetIds => aoeEffectedTargetIds;
    List<TargetingObstruction> GameRulesVehicle.targetingObstructions => targetingObstructions;
}

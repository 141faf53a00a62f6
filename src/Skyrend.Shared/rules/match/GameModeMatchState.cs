using Platform;

namespace Skyrend;

/// <summary>
/// The match's timing and flags, one per match, owned by the server and sent reliably on change. A value: writers
/// change a <see cref="copy"/> and put a new list in it when the highlighted vehicles change.
/// </summary>
public class GameModeMatchState : SimulationState
{
    /// <summary>What clients use until the first match state arrives; never changed.</summary>
    public static readonly GameModeMatchState defaultState = new();

    public float? matchStartedAtSimulationTime;
    public float? roundStartedAtSimulationTime;
    public float? roundWarmupStartedAtSimulationTime;
    public float? matchEndedAtSimulationTime;
    public float? roundEndedAtSimulationTime;
    public bool isWaitingForConnections;

    /// <summary>Play is halted: while the first round waits for clients to load, and from the match end on.</summary>
    public bool isHalted;
    public bool hasEnteredOvertime;

    /// <summary>−1 before the first round is set up.</summary>
    public int roundIndex = -1;
    public string clientPerformanceLabel = "default";
    public bool isWaitingForPlayersToLoad;

    /// <summary>Vehicles the game mode singles out as objectives.</summary>
    public List<int> highlightedVehicleIds = new();

    public bool hasMatchStarted => matchStartedAtSimulationTime.HasValue;
    public bool hasRoundStarted => roundStartedAtSimulationTime.HasValue;
    public bool hasRoundWarmupStarted => roundWarmupStartedAtSimulationTime.HasValue;
    public bool hasMatchEnded => matchEndedAtSimulationTime.HasValue;
    public bool hasRoundEnded => roundEndedAtSimulationTime.HasValue;

    /// <summary>Weapons fire and damage counts only while a started round of a started match runs unhalted.</summary>
    public bool allowWeaponUsageAndDamage => !isHalted && hasMatchStarted && hasRoundStarted && !hasRoundEnded && !hasMatchEnded;

    /// <summary>Flying is allowed from the round start until play halts, so a finished round can still be flown.</summary>
    public bool allowControls => !isHalted && hasRoundStarted;

    public GameModeMatchState copy() => (GameModeMatchState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}

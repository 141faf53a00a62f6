using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// How one player played the match: damage and kills by kind, deaths, assists, score, per-module and per-target
/// counts, the medals won and every kill. A value: writers change a <see cref="copy"/> and replace the collections they change.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MatchPlayerPerformanceDetails
{
    public float damageToObjectives;
    public float damageToPlayers;
    public float otherDamage;
    public int deaths;
    public int objectiveKills;
    public int playerKills;
    public int otherKills;
    public int assists;
    public int score;
    public Dictionary<string, int> activationsByModuleType = new();

    /// <summary>Hits by target vehicle configuration, then by module configuration.</summary>
    public Dictionary<string, Dictionary<string, int>> hitsByModuleConfigIdByTargetVehicleConfigId = new();

    /// <summary>Damage by target vehicle configuration, then by module configuration.</summary>
    public Dictionary<string, Dictionary<string, int>> damageByModuleConfigIdByTargetVehicleConfigId = new();
    public Dictionary<string, int> damageByTargetVehicleConfigId = new();
    public List<AwardedMedal> awardedMedals = new();
    public List<MatchPerformanceKill> kills = new();

    /// <summary>Simulation time of the last score change, seconds.</summary>
    public double lastScoreTime;
    public int lastScoreDelta;

    public MatchPlayerPerformanceDetails copy() => (MatchPlayerPerformanceDetails)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/> into this record, the collections shared as <see cref="copy"/> shares them; returns this record.</summary>
    public MatchPlayerPerformanceDetails copyFieldsFrom(MatchPlayerPerformanceDetails other)
    {
        damageToObjectives = other.damageToObjectives;
        damageToPlayers = other.damageToPlayers;
        otherDamage = other.otherDamage;
        deaths = other.deaths;
        objectiveKills = other.objectiveKills;
        playerKills = other.playerKills;
        otherKills = other.otherKills;
        assists = other.assists;
        score = other.score;
        activationsByModuleType = other.activationsByModuleType;
        hitsByModuleConfigIdByTargetVehicleConfigId = other.hitsByModuleConfigIdByTargetVehicleConfigId;
        damageByModuleConfigIdByTargetVehicleConfigId = other.damageByModuleConfigIdByTargetVehicleConfigId;
        damageByTargetVehicleConfigId = other.damageByTargetVehicleConfigId;
        awardedMedals = other.awardedMedals;
        kills = other.kills;
        lastScoreTime = other.lastScoreTime;
        lastScoreDelta = other.lastScoreDelta;
        return this;
    }

    /// <summary>
    /// The copy that is replicated to clients: the counters and the score only, with new empty collections and no
    /// last score change. Clients need no more, and the full record's kills and maps would grow every update.
    /// </summary>
    public MatchPlayerPerformanceDetails copyCountersOnly() => new()
    {
        damageToObjectives = damageToObjectives,
        damageToPlayers = damageToPlayers,
        otherDamage = otherDamage,
        deaths = deaths,
        objectiveKills = objectiveKills,
        playerKills = playerKills,
        otherKills = otherKills,
        assists = assists,
        score = score,
    };

    /// <summary>The record as a plain Lua table for the app, keyed by field name.</summary>
    public LuaTable toLuaTable(Lua luaState)
    {
        var bridge = (luaState.State != null ? LuaBridge.forState(luaState.State.Handle) : null)
                     ?? throw new InvalidOperationException("The Lua state is closed.");
        var table = bridge.newTable();
        bridge.setValue(table, "damageToObjectives", (double)damageToObjectives);
        bridge.setValue(table, "damageToPlayers", (double)damageToPlayers);
        bridge.setValue(table, "otherDamage", (double)otherDamage);
        bridge.setValue(table, "deaths", (long)deaths);
        bridge.setValue(table, "objectiveKills", (long)objectiveKills);
        bridge.setValue(table, "playerKills", (long)playerKills);
        bridge.setValue(table, "otherKills", (long)otherKills);
        bridge.setValue(table, "assists", (long)assists);
        bridge.setValue(table, "score", (long)score);
        bridge.setValue(table, "lastScoreTime", lastScoreTime);
        bridge.setValue(table, "lastScoreDelta", (long)lastScoreDelta);
        setOwned(bridge, table, "activationsByModuleType", countsTable(bridge, activationsByModuleType));
        setOwned(bridge, table, "damageByTargetVehicleConfigId", countsTable(bridge, damageByTargetVehicleConfigId));
        setOwned(bridge, table, "damageByModuleConfigIdByTargetVehicleConfigId", nestedCountsTable(bridge, damageByModuleConfigIdByTargetVehicleConfigId));
        setOwned(bridge, table, "hitsByModuleConfigIdByTargetVehicleConfigId", nestedCountsTable(bridge, hitsByModuleConfigIdByTargetVehicleConfigId));
        var killsArray = bridge.newTable();
        for (int i = 0; i < kills.Count; i++)
        {
            setOwned(bridge, killsArray, (long)(i + 1), killTable(bridge, kills[i]));
        }

        setOwned(bridge, table, "kills", killsArray);
        var medalsArray = bridge.newTable();
        for (int i = 0; i < awardedMedals.Count; i++)
        {
            var medal = awardedMedals[i];
            var medalTable = bridge.newTable();
            bridge.setValue(medalTable, "medalConfigId", medal.medalConfigId);
            bridge.setValue(medalTable, "score", (long)medal.score);
            bridge.setValue(medalTable, "simulationTime", (double)medal.simulationTime);
            setOwned(bridge, medalsArray, (long)(i + 1), medalTable);
        }

        setOwned(bridge, table, "awardedMedals", medalsArray);
        return table;
    }

    static LuaTable killTable(LuaBridge bridge, MatchPerformanceKill kill)
    {
        var table = bridge.newTable();
        bridge.setValue(table, "usedModuleConfigId", kill.usedModuleConfigId);
        bridge.setValue(table, "targetVehicleConfigId", kill.targetVehicleConfigId);
        bridge.setValue(table, "time", kill.time);
        bridge.setValue(table, "matchKillIndex", (long)kill.matchKillIndex);
        bridge.setValue(table, "targetVehicleId", (long)kill.targetVehicleId);
        bridge.setValue(table, "sourceVehicleId", (long)kill.sourceVehicleId);
        bridge.setValue(table, "sourceAccount", kill.sourceAccount);
        bridge.setValue(table, "targetAccount", kill.targetAccount);
        bridge.setValue(table, "targetWasHighestScore", kill.targetWasHighestScore);
        // Ejection is not part of this game; the app's kill tables still carry the flag.
        bridge.setValue(table, "hadEjectPrompt", false);
        bridge.setValue(table, "angleBetweenHeading", kill.angleBetweenHeading);
        bridge.setValue(table, "averageTargetDodgeG", (double)kill.averageTargetDodgeG);
        bridge.setValue(table, "targetAltitude", (double)kill.targetAltitude);
        bridge.setValue(table, "killScore", (long)kill.killScore);
        return table;
    }

    static LuaTable countsTable(LuaBridge bridge, Dictionary<string, int> counts)
    {
        var table = bridge.newTable();
        foreach (var (key, count) in counts)
        {
            bridge.setValue(table, key, (long)count);
        }

        return table;
    }

    static LuaTable nestedCountsTable(LuaBridge bridge, Dictionary<string, Dictionary<string, int>> counts)
    {
        var table = bridge.newTable();
        foreach (var (key, inner) in counts)
        {
            setOwned(bridge, table, key, countsTable(bridge, inner));
        }

        return table;
    }

    /// <summary>Stores a new sub-table and releases this side's handle of it; the parent table keeps it alive.</summary>
    static void setOwned(LuaBridge bridge, LuaTable table, object key, LuaTable value)
    {
        bridge.setValue(table, key, value);
        value.Dispose();
    }
}

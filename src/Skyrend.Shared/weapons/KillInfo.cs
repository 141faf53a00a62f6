using Platform;

namespace Skyrend;

/// <summary>
/// Kill credit of a destroyed vehicle: who made the kill, who helped, and when. A value like the state that holds
/// it: it keeps its own copy of the assists, so that later hits on the wreck, which change the server's running
/// record, reach the clients only through a new credit made with <see cref="withAssistingDamageInfos"/>.
/// </summary>
[UseStaticSerialization(version: 1, allowDiffSerialization: true)]
public class KillInfo
{
    [StaticSerializationField(nullable: true)]
    public AttackerInfo? attackerInfo;

    /// <summary>Every account that damaged the victim, with its contribution.</summary>
    public Dictionary<string, AssistingDamageInfo> assistingDamageInfoByAccountId = null!;
    public float simulationTime;

    /// <summary>A credit holding a copy of <paramref name="assists"/> and of each of its entries.</summary>
    public static KillInfo create(AttackerInfo? attackerInfo, IReadOnlyDictionary<string, AssistingDamageInfo> assists, float simulationTime) =>
        new() { attackerInfo = attackerInfo, assistingDamageInfoByAccountId = copyOf(assists), simulationTime = simulationTime };

    /// <summary>The same credit with a copy of the assists as they stand now.</summary>
    public KillInfo withAssistingDamageInfos(IReadOnlyDictionary<string, AssistingDamageInfo> assists)
    {
        var result = (KillInfo)MemberwiseClone();
        result.assistingDamageInfoByAccountId = copyOf(assists);
        return result;
    }

    static Dictionary<string, AssistingDamageInfo> copyOf(IReadOnlyDictionary<string, AssistingDamageInfo> assists)
    {
        var result = new Dictionary<string, AssistingDamageInfo>(assists.Count, StringComparer.Ordinal);
        foreach (var (accountId, assist) in assists)
        {
            result[accountId] = assist.copy();
        }
        return result;
    }
}

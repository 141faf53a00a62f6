namespace Skyrend;

/// <summary>Kill credit of a destroyed vehicle: who made the kill, who helped, and when.</summary>
public class KillInfo
{
    public AttackerInfo? attackerInfo;

    /// <summary>Every account that damaged the victim, with its contribution.</summary>
    public Dictionary<string, AssistingDamageInfo> assistingDamageInfoByAccountId = null!;
    public float simulationTime;
}

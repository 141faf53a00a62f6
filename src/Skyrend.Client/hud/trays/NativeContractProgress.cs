namespace Skyrend.HUD;

/// <summary>A contract's advance as the Lua app reports it, for the HUD's contract progress pop-up.</summary>
public sealed class NativeContractProgress
{
    public string questConfigId = "";
    public string requirementStateId = "";
    public int contractIndex;
    public string contractDisplayName = "";
    public string requirementDisplayName = "";
    public int requiredProgress;
    public int previousProgress;
    public int newProgress;
}

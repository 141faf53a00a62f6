namespace Skyrend.HUD;

/// <summary>The HUD's pop-up of contract progress; for now it keeps the notices it was handed, in order.</summary>
public class ContractProgressHudElement
{
    public readonly List<NativeContractProgress> notifiedContractProgress = new();

    public virtual void notifyContractProgress(NativeContractProgress contractProgress) => notifiedContractProgress.Add(contractProgress);

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}

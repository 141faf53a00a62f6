namespace Skyrend;

/// <summary>One module a vehicle carries, at its slot, and where on its station it hangs (all from 0).</summary>
public class EquippedModuleInfo
{
    public ModuleConfig moduleConfig = null!;
    public StationConfig stationConfig = null!;
    public byte slotIndex;
    public int adapterIndexWithinStation;
    public int moduleIndexWithinPylon;
}

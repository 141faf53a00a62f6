using Platform;

namespace Skyrend;

/// <summary>The input and button state of one missile weapon of the perspective vehicle.</summary>
public class ModuleInputStateElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly VehicleInfo vehicleInfo;
    public readonly OrderedModuleConfigInfo orderedModuleConfigInfo;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly VehicleLocators locators;

    public ModuleInputStateElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleInfo vehicleInfo,
        OrderedModuleConfigInfo orderedModuleConfigInfo, CombinedVehicleState combinedVehicleState, VehicleLocators locators)
        : base(parent, null, "module-input-" + orderedModuleConfigInfo.moduleConfig.configId)
    {
        this.clientSimulation = clientSimulation;
        this.vehicleInfo = vehicleInfo;
        this.orderedModuleConfigInfo = orderedModuleConfigInfo;
        this.combinedVehicleState = combinedVehicleState;
        this.locators = locators;
    }

    public virtual void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData, float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
    }
}

using System.Globalization;
using System.Numerics;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in to be replaced by the AI dispatch: the overrides as given, without the AI state.
    public void updateVehicleAiOverrides(ServerLocalVehicleState localVehicleState, AiOverrides aiOverrides) =>
        localVehicleState.resolvedAiOverrides = resolveAiOverrides(aiOverrides);

    // Stand-in to be replaced by the AI dispatch: does nothing.
    public void clearVehicleAiOverrides(ServerLocalVehicleState localVehicleState)
    {
    }

    // Stand-in to be replaced by the AI dispatch: only the flag.
    public void setVehicleAiDisabled(ServerLocalVehicleState localVehicleState, bool disabled) => localVehicleState.disableAi = disabled;
}

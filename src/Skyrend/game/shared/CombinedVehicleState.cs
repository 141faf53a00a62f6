using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>One vehicle's replicated states joined with its information, configuration and stats.</summary>
public class CombinedVehicleState
{
    // Stand-in placement until the vehicle states are joined here; the world queries only read it through the two calls below.
    public int vehicleId;

    /// <summary>The vehicle that carries this one (its static state's parent), or none.</summary>
    public int? parentVehicleId;

    /// <summary>The configuration moves the vehicle on the ground or water rather than flying it.</summary>
    public bool usesSimpleMovement;
    public Vector3 center;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The vehicle's resolved information, from the shared simulation's cache.</summary>
    public VehicleInfo vehicleInfo = null!;

    public Vector3 resolveCenter() => center;

    public Quaternion resolveRotation() => rotation;

    // ----- read by the game mode drivers; stand-ins until the states are joined here -----
    public int teamIndex;
    public VehicleStaticState staticState = new();
    public SimulationStateAccess<VehicleReliableState> reliableStateAccess = null!;
    public SimulationStateAccess<VehicleUncontrolledState> uncontrolledStateAccess = null!;

    /// <summary>Stand-in for the core part of the vehicle's locators: its part index and maximum hit points.</summary>
    public byte corePartIndex;
    public int coreMaxHp;

    public VehicleReliableState reliableState => reliableStateAccess.state;

    public VehicleUncontrolledState uncontrolledState => uncontrolledStateAccess.state;

    public bool isDeadOrReturningToBase => reliableState.isDeadOrReturningToBase;

    public void modifyUncontrolledState(Func<VehicleUncontrolledState, VehicleUncontrolledState> transform) =>
        uncontrolledStateAccess.modifyState(state => transform(state.copy()));

    public int getMaxHp() => coreMaxHp;

    /// <summary>The core part's hit points left: its maximum less its damage, the maximum when it has no part state.</summary>
    public int getCoreHp() => reliableState.partStatesByIndex.TryGetValue(corePartIndex, out PartState? part) ? coreMaxHp - part.damage : coreMaxHp;

    /// <summary>The fraction of the core part's hit points left; 1 for a vehicle with less than one hit point at most.</summary>
    public float getHpPercent() => getMaxHp() < 1 ? 1f : getCoreHp() / (float)getMaxHp();
}

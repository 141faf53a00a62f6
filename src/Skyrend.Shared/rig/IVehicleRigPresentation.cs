namespace Skyrend;

/// <summary>
/// What a host that draws adds to a rig the shared builder made (skins, levels of detail, effects, decals), kept on
/// the rig so that it goes with it.
/// </summary>
public interface IVehicleRigPresentation
{
    /// <summary>The rig was destroyed: nothing that arrives later (a skin still downloading) may touch its objects.</summary>
    void onRigDestroyed();
}

using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// What a pilot asks of a vehicle in one step. A value: the input generator builds a new record for each input, since
/// the diff compares the nested aircraft controls by identity.
/// </summary>
[UseStaticSerialization(version: 3, allowDiffSerialization: true)]
public class VehicleControls
{
    public bool wantsCannonsFiring;
    public bool wantsForcedOpenModuleBays;

    /// <summary>One module bay to hold open. A client sends it: readers look the bay up and treat an unknown index as none.</summary>
    public int? forceOpenModuleBayIndex;

    /// <summary>Seconds for a full opening, in place of the bay's own opening time.</summary>
    public float? forceOpenModuleBayTime;
    public int? launchTargetId;
    [StaticSerializationField(nullable: true)]
    public AircraftControls? aircraftControls;

    public VehicleControls copy() => (VehicleControls)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public VehicleControls copyFieldsFrom(VehicleControls other)
    {
        wantsCannonsFiring = other.wantsCannonsFiring;
        wantsForcedOpenModuleBays = other.wantsForcedOpenModuleBays;
        forceOpenModuleBayIndex = other.forceOpenModuleBayIndex;
        forceOpenModuleBayTime = other.forceOpenModuleBayTime;
        launchTargetId = other.launchTargetId;
        aircraftControls = other.aircraftControls;
        return this;
    }

    public bool wantsAfterburner => aircraftControls?.wantsAfterburner ?? false;
    public bool afterburnerIsLocked => aircraftControls?.afterburnerIsLocked ?? false;
    public bool wantsLandingGearDeployed => aircraftControls?.wantsLandingGearDeployed ?? false;
    public bool wantsCanopyOpen => aircraftControls?.wantsCanopyOpen ?? false;
    public float desiredBrakesPercent => aircraftControls?.desiredBrakesPercent ?? 0f;
    public Vector3? desiredDirection => aircraftControls?.desiredDirection;

    /// <summary>Where the camera looks; the desired direction when the camera gave none.</summary>
    public Vector3? viewDirection => aircraftControls == null ? null : aircraftControls.viewDirection ?? aircraftControls.desiredDirection;

    /// <summary>Only aircraft have an active ability to ask for.</summary>
    public bool wantsActiveAbility => (aircraftControls ?? throw new InvalidOperationException("wantsActiveAbility: the controls carry no aircraft controls")).wantsActiveAbility;

    public bool isFollowingMissile => false;
    public bool wantsRadarSensors => true;
    public bool wantsAutoModuleBays => true;

    /// <summary>
    /// Checks every value before the controls are used; the server drops a client's input that fails. NaN and
    /// infinity fail everywhere, as does a negative opening time; the aircraft controls follow.
    /// </summary>
    public void validate()
    {
        forceOpenModuleBayTime?.checkIsBetweenInRelease("VehicleControls validate: forceOpenModuleBayTime", 0f, float.MaxValue);
        aircraftControls?.validate();
    }
}

using Platform;

namespace Skyrend;

/// <summary>One cannon's ammunition, shot counter, auto-fire flag and spin-up.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class CannonVehicleState
{
    /// <summary>Stands for every slot without an entry; never changed.</summary>
    public static readonly CannonVehicleState defaultState = new();

    /// <summary>Rounds left; none for unlimited ammunition.</summary>
    public float? cannonAmmo;

    /// <summary>Counts shots (wrapping at 255); each shot's spread is seeded from it.</summary>
    public byte randomSeedShotIndex;
    public bool isAutoFiring;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float spinUpPercent;

    public CannonVehicleState copy() => (CannonVehicleState)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them; this entry returned.</summary>
    public CannonVehicleState copyFieldsFrom(CannonVehicleState other)
    {
        cannonAmmo = other.cannonAmmo;
        randomSeedShotIndex = other.randomSeedShotIndex;
        isAutoFiring = other.isAutoFiring;
        spinUpPercent = other.spinUpPercent;
        return this;
    }
}

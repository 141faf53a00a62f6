using Platform;

namespace Skyrend;

/// <summary>How far one module bay is open, and whether that was asked for by hand.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ModuleBayState
{
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float openPercent;
    public bool isManualOpening;

    public bool isOpen => openPercent >= 1f;

    public ModuleBayState copy() => (ModuleBayState)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them; this bay returned.</summary>
    public ModuleBayState copyFieldsFrom(ModuleBayState other)
    {
        openPercent = other.openPercent;
        isManualOpening = other.isManualOpening;
        return this;
    }
}

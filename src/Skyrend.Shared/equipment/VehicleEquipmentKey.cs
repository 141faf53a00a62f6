using System.Globalization;

namespace Skyrend;

/// <summary>
/// Writes what the Lua app's vehicle resolver is handed of an equipment set (the vehicle instance, the module on each
/// station, the skin, the decals and the loadout) as one text into a buffer it keeps: two sets get the same text
/// exactly when the resolver would be handed the same values. Each text is written as its length, ":" and its
/// characters (a missing one as "-"), each number in full and ended by ";" (a float by its bits), so no choice of
/// names can make two different sets read alike.
/// Stations and decal slots are written in their maps' order: two equal sets built in another order only get two
/// texts. A set holding an instance of a type derived from the ones named here, whose further fields the text would
/// not hold, gets none.
/// </summary>
public sealed class VehicleEquipmentKey
{
    char[] buffer = new char[256];
    int length;

    /// <summary>The text written last.</summary>
    public ReadOnlySpan<char> text => buffer.AsSpan(0, length);

    /// <summary>Writes the set's text; false, with no text, where the set holds an instance the text cannot describe.</summary>
    public bool write(VehicleEquipmentSet set)
    {
        length = 0;
        var vehicle = set.equippedVehicleInstance;
        if (vehicle.GetType() != typeof(VehicleEquipmentInstance)) return false;
        writeText(vehicle.configId);
        writeNumber(vehicle.levelIndex);
        writeText(set.loadoutId);
        writeText(set.equippedSkinConfigId);
        writeNumber(set.equippedModuleInstancesByStationId.Count);
        foreach (var (stationId, module) in set.equippedModuleInstancesByStationId)
        {
            if (module.GetType() != typeof(ModuleEquipmentInstance)) return fail();
            writeText(stationId);
            writeText(module.configId);
            writeNumber(module.levelIndex);
            writeNumber(module.totalModuleCount);
        }

        writeNumber(set.decalSelectionsBySlotIdentifier.Count);
        foreach (var (slotId, decal) in set.decalSelectionsBySlotIdentifier)
        {
            if (decal.GetType() != typeof(DecalSelection)) return fail();
            writeText(slotId);
            writeText(decal.configId);
            writeNumber((int)decal.decalColorBlend);
            writeFloat(decal.props.X);
            writeFloat(decal.props.Y);
            writeFloat(decal.props.Z);
            writeFloat(decal.props.W);
            writeFloat(decal.color.r);
            writeFloat(decal.color.g);
            writeFloat(decal.color.b);
            writeFloat(decal.color.a);
        }

        return true;
    }

    bool fail()
    {
        length = 0;
        return false;
    }

    void writeText(string? value)
    {
        if (value == null)
        {
            append('-');
            return;
        }

        appendDigits(value.Length);
        append(':');
        ensure(value.Length);
        value.AsSpan().CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    void writeFloat(float value) => writeNumber(BitConverter.SingleToInt32Bits(value));

    void writeNumber(int value)
    {
        appendDigits(value);
        append(';');
    }

    void appendDigits(int value)
    {
        ensure(11);
        value.TryFormat(buffer.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    void append(char c)
    {
        ensure(1);
        buffer[length++] = c;
    }

    void ensure(int more)
    {
        if (length + more > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}

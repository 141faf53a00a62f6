using Platform;

namespace Skyrend;

/// <summary>
/// The cannons of a blend of two vehicle states: the newer state's slots in its order, each cannon both states have
/// with its spin blended, one only the newer state has taken as it is, one only the older state has dropped.
/// </summary>
static class CannonSpinBlend
{
    [ThreadStatic]
    [Engine.ProcessWide("each thread's scratch of the older map's entries, filled and emptied by each blend into that map")]
    static List<KeyValuePair<byte, CannonVehicleState>>? threadOlderCannons;

    /// <summary>Whether every cannon both states have blends to exactly the newer one's spin, bit for bit.</summary>
    public static bool keepsNewerSpins(Dictionary<byte, CannonVehicleState> from, Dictionary<byte, CannonVehicleState> to, float percent)
    {
        foreach ((byte slot, CannonVehicleState toCannon) in to)
        {
            if (from.TryGetValue(slot, out CannonVehicleState? fromCannon)
                && !VehicleState.sameBits(UtilExtensions.lerp(fromCannon.spinUpPercent, toCannon.spinUpPercent, percent), toCannon.spinUpPercent))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A new map of <paramref name="to"/>'s cannons in its order: each that <paramref name="from"/> has too a copy with the
    /// spin blended, one only the newer map has taken as it is.
    /// </summary>
    public static Dictionary<byte, CannonVehicleState> blended(Dictionary<byte, CannonVehicleState> from, Dictionary<byte, CannonVehicleState> to, float percent)
    {
        var cannons = new Dictionary<byte, CannonVehicleState>(to.Count);
        foreach ((byte slot, CannonVehicleState toCannon) in to)
        {
            if (from.TryGetValue(slot, out CannonVehicleState? fromCannon))
            {
                var cannon = toCannon.copy();
                cannon.spinUpPercent = UtilExtensions.lerp(fromCannon.spinUpPercent, toCannon.spinUpPercent, percent);
                cannons[slot] = cannon;
            }
            else
            {
                cannons[slot] = toCannon;
            }
        }

        return cannons;
    }

    /// <summary>
    /// <see cref="blended"/> written into <paramref name="map"/>, the older state's own map with entries of its own:
    /// emptied and filled in the newer map's order, so that it holds and walks its entries as a new map would, each
    /// cannon both have taking the newer one's values and the blended spin in the older one's entry of that slot.
    /// </summary>
    public static Dictionary<byte, CannonVehicleState> intoOwn(Dictionary<byte, CannonVehicleState> map, Dictionary<byte, CannonVehicleState> to, float percent)
    {
        var older = threadOlderCannons ??= new List<KeyValuePair<byte, CannonVehicleState>>();
        older.Clear();
        foreach (var pair in map) older.Add(pair);
        map.Clear();
        foreach ((byte slot, CannonVehicleState toCannon) in to)
        {
            CannonVehicleState? cannon = null;
            foreach (var (olderSlot, olderCannon) in older)
            {
                if (olderSlot != slot) continue;
                cannon = olderCannon;
                break;
            }

            if (cannon == null)
            {
                map[slot] = toCannon;
                continue;
            }

            float fromSpin = cannon.spinUpPercent;
            cannon.copyFieldsFrom(toCannon);
            cannon.spinUpPercent = UtilExtensions.lerp(fromSpin, toCannon.spinUpPercent, percent);
            map[slot] = cannon;
        }

        // The scratch keeps nothing of this blend alive.
        older.Clear();
        return map;
    }
}

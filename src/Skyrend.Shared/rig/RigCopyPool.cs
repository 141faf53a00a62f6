using Engine;

namespace Skyrend;

/// <summary>
/// The template copies of removed server rigs, waiting to be made again for the next rigs of the same templates
/// (<see cref="ReusableCopy"/>): a server builds a rig at every spawn, and a rig lives long enough to reach the
/// collector's oldest generation, so a rig made in a removed one's objects keeps a match's respawns out of it. What a
/// copy made again holds is what a new copy would hold, ids included; only a copy all of whose objects are destroyed is
/// made again. A few copies of each template wait; the oldest goes when more come.
/// </summary>
public sealed class RigCopyPool
{
    /// <summary>How many removed copies of one template wait at most.</summary>
    public const int maxWaitingPerTemplate = 8;

    /// <summary>
    /// A waiting copy and, for the rig it was the template copy of, that rig's parts (null for the rig's other copies): a
    /// rig made in the copy makes its parts in them, as the copy's own objects, once nothing of the removed rig is left.
    /// </summary>
    readonly record struct WaitingCopy(ReusableCopy copy, List<VehiclePart>? parts);

    /// <summary>The waiting copies, the longest waiting first.</summary>
    readonly List<WaitingCopy> waiting = new();

    /// <summary>
    /// A copy of <paramref name="template"/> without its presentation: made in the longest waiting copy of it that can be
    /// made again, else in new objects. Its record is added to <paramref name="copies"/>, to give back when its rig goes;
    /// <paramref name="keptParts"/> is the parts that waited with the copy, for the new rig to make its parts in (null when none did).
    /// </summary>
    public GameObject copy(GameObject template, List<ReusableCopy> copies, out List<VehiclePart>? keptParts)
    {
        ReusableCopy? free = null;
        keptParts = null;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (!waiting[i].copy.isCopyOf(template) || !waiting[i].copy.canBeMadeAgain) continue;
            (free, keptParts) = waiting[i];
            waiting.RemoveAt(i);
            break;
        }

        GameObject copied = EngineObject.InstantiateWithoutPresentation(template, free, out ReusableCopy made);
        copies.Add(made);
        return copied;
    }

    /// <summary>
    /// Takes the copies of a removed rig, whose objects are destroyed now or at the end of this frame, and its parts, which
    /// wait with its first copy (its template's; the others are its pilots').
    /// </summary>
    public void giveBack(List<ReusableCopy> copies, List<VehiclePart> parts)
    {
        for (int c = 0; c < copies.Count; c++)
        {
            ReusableCopy copy = copies[c];
            int sameTemplate = 0;
            int oldest = -1;
            for (int i = 0; i < waiting.Count; i++)
            {
                if (!waiting[i].copy.isCopyOf(copy.template)) continue;
                if (oldest < 0) oldest = i;
                sameTemplate++;
            }

            if (sameTemplate >= maxWaitingPerTemplate) waiting.RemoveAt(oldest);
            waiting.Add(new WaitingCopy(copy, c == 0 ? parts : null));
        }

        copies.Clear();
    }

    /// <summary>Forgets every waiting copy (a reset or the end of the match).</summary>
    public void clear() => waiting.Clear();
}

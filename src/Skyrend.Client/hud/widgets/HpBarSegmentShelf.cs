using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The chunks of health bars that went with their beacons, kept for the bars of the beacons to come: a beacon is made
/// for every new vehicle, and each chunk is a scene object with its rectangle and image, about 2 KB. Chunks are kept by
/// kind and place in the bar, so a bar that takes one gets the chunk it would have made, its name included; at most
/// <see cref="perPlace"/> a place and kind, past which a chunk is destroyed as it would be without the shelf. Kept
/// chunks wait under a hidden holder of their own, made when the first chunk comes.
/// </summary>
public sealed class HpBarSegmentShelf
{
    public const int perPlace = 4;

    readonly Element owner;
    RectElement? holder;
    readonly Stack<ImageElement>?[] hitPointChunks = new Stack<ImageElement>?[SegmentedHpBarElement.maxSegments];
    readonly Stack<ImageElement>?[] shieldChunks = new Stack<ImageElement>?[SegmentedHpBarElement.maxSegments];

    public HpBarSegmentShelf(Element owner) => this.owner = owner;

    /// <summary>The chunks kept in all.</summary>
    public int count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SegmentedHpBarElement.maxSegments; i++) n += (hitPointChunks[i]?.Count ?? 0) + (shieldChunks[i]?.Count ?? 0);
            return n;
        }
    }

    /// <summary>A kept chunk of the kind for place <paramref name="index"/>, moved under <paramref name="container"/>, or null when none is kept.</summary>
    public ImageElement? take(bool shield, int index, Element container)
    {
        Stack<ImageElement>? kept = (shield ? shieldChunks : hitPointChunks)[index];
        if (kept is not { Count: > 0 } || holder is not { isDestroyed: false }) return null;
        ImageElement chunk = kept.Pop();
        chunk.moveTo(container);
        return chunk;
    }

    /// <summary>Keeps a chunk of a bar being destroyed while its place has room; false when the bar destroys it as before.</summary>
    public bool give(bool shield, int index, ImageElement chunk)
    {
        if (chunk.isDestroyed || owner.isDestroyed || holder is { isDestroyed: true }) return false;
        Stack<ImageElement>?[] places = shield ? shieldChunks : hitPointChunks;
        Stack<ImageElement> kept = places[index] ??= new Stack<ImageElement>(perPlace);
        if (kept.Count >= perPlace) return false;
        if (holder == null)
        {
            holder = new RectElement("hp-bar-segment-shelf", owner);
            holder.hide();
        }

        chunk.moveTo(holder);
        kept.Push(chunk);
        return true;
    }
}

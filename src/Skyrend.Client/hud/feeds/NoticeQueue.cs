using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The waiting line of a notice banner: first in, first out, the first one on screen. It holds at most a fixed
/// number, so a flood of server messages cannot grow it; past that the oldest waiting notice (not the one shown)
/// is dropped with one log line.
/// </summary>
internal static class NoticeQueue
{
    public const int maxPendingItems = 8;

    public static void enqueue<T>(List<T> pendingItems, T item, string ownerName)
    {
        if (pendingItems.Count >= maxPendingItems)
        {
            pendingItems.RemoveAt(1);
            Debug.LogWarning(ownerName + ": too many notices waiting, dropped the oldest");
        }

        pendingItems.Add(item);
    }

    /// <summary>Alpha of a notice shown for t seconds: in over 0.2 s, held to 2.2 s, out by 2.4 s.</summary>
    public static float alphaAt(float t) => t < 0.2f ? t / 0.2f : t > 2.2f ? 1f - (t - 2.2f) / 0.2f : 1f;

    public const float showSeconds = 2.4f;

    /// <summary>The one-line label of a notice or hint: centred, size 40, friendly-coloured until the first notice, with the floating shadow.</summary>
    public static LabelElement buildLabel(Element container, string name, FontStyle fontStyle) =>
        new(container, name, new TextProperties { text = "", fontStyle = fontStyle, alignment = TextAnchor.MiddleCenter, fontSize = 40, color = HudGlobals.friendlyColor },
            shadow: HudGlobals.floatingDropShadow);
}

using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A health bar cut into equal chunks of hit points, optionally followed by shield chunks, and for the player's own
/// aircraft a fading chunk that shows the health just lost. Chunks are created the first time they are needed and
/// reused afterwards; a bar given a shelf takes the chunks earlier bars left there, and leaves its own there when it goes.
/// </summary>
public class SegmentedHpBarElement : ImageElement
{
    /// <summary>The most chunks of either kind one bar draws: hit points and shields come off the wire.</summary>
    public const int maxSegments = 64;

    public readonly List<ImageElement> hpBarSegments = new();
    public readonly List<ImageElement> shieldBarSegments = new();
    public readonly ImageElement segmentContainer;
    public readonly ImageElement? damageChunk;
    public float smoothedHpValue;
    readonly HpBarSegmentShelf? shelf;

    public SegmentedHpBarElement(string name, Element parent, RectProperties rect, bool forPerspectiveVehicle, Element? mountParent,
        HpBarSegmentShelf? shelf = null)
        : base(name, parent, new ImageProperties { color = new Color(1f, 1f, 1f, 0f) }, rect, mountParent)
    {
        this.shelf = shelf;
        segmentContainer = new ImageElement("segment-container", this, new ImageProperties { color = new Color(1f, 1f, 1f, 0f) });
        if (forPerspectiveVehicle)
        {
            damageChunk = new ImageElement("damage-chunk", segmentContainer, new ImageProperties { color = HudGlobals.damageChunkColor },
                new RectProperties { sizeDeltaY = 10 });
        }
    }

    /// <summary>The DoT flag is accepted for the callers' sake and changes nothing.</summary>
    public void update(float hp, float maxHp, float shield, Color hpColor, Color shieldColor, bool showDoT, float deltaTimeSeconds, float? spacingOverride = null)
    {
        float spacing = spacingOverride ?? SkyrendClientGlobals.current.hpBarSegmentSpacing;
        bool hasShieldSegments = SkyrendClientSettings.current.showShieldAsHealthBarSegments && shield > 0.001f;
        float v = SkyrendClientGlobals.current.hpBarSegmentValue;
        // A bar from bad numbers (no chunk value, or hit points that are not numbers) draws empty rather than
        // looping or growing without bound.
        if (!(v > 0f) || !float.IsFinite(hp) || !float.IsFinite(maxHp) || !float.IsFinite(shield))
        {
            hideFrom(hpBarSegments, 0);
            hideFrom(shieldBarSegments, 0);
            damageChunk?.hide();
            return;
        }

        int n = segmentCount(maxHp, v);
        ensureSegments(hpBarSegments, false, n, "hp-bar-segment-{0}", Color.white);

        float barValue = SkyrendClientSettings.current.showShieldAsHealthBarSegments && maxHp < hp + shield ? hp + shield : maxHp;
        for (int i = 1; i <= n; i++)
        {
            float start = v * (i - 1);
            float end = MathF.Min(v * i, hp);
            bool last = i == n && !hasShieldSegments;
            placeSegment(hpBarSegments[i - 1], hp < start, start, end, barValue, last ? 0f : spacing, hpColor);
        }

        // Chunks beyond the current maximum go, so none shows hit points the vehicle no longer has.
        hideFrom(hpBarSegments, n);

        updateDamageChunk(hp, barValue, hasShieldSegments, deltaTimeSeconds, showDoT);

        if (!hasShieldSegments)
        {
            hideFrom(shieldBarSegments, 0);
            return;
        }

        int m = segmentCount(shield, v);
        ensureSegments(shieldBarSegments, true, m, "shield-bar-segment-{0}", shieldColor);
        for (int j = 1; j <= m; j++)
        {
            float start = v * (j - 1);
            float end = MathF.Min(v * j, shield);
            placeSegment(shieldBarSegments[j - 1], shield < start, hp + start, hp + end, barValue, j == m ? 0f : spacing, shieldColor);
        }

        hideFrom(shieldBarSegments, m);
    }

    public void updateDamageChunk(float currentHp, float barValue, bool hasShield, float deltaTimeSeconds, bool hasDot = false)
    {
        if (damageChunk == null) return;
        if (currentHp >= smoothedHpValue || hasShield)
        {
            smoothedHpValue = currentHp;
            damageChunk.hide();
            return;
        }

        damageChunk.unhide();
        smoothedHpValue = smoothedHpValue.moveTowards(currentHp, HudGlobals.damageChunkFadeSpeed * deltaTimeSeconds);
        RectTransform rect = damageChunk.rect;
        rect.anchorMin = new Vector2(currentHp / barValue, 0f);
        rect.anchorMax = new Vector2(smoothedHpValue / barValue, 1f);
        rect.sizeDelta = Vector2.Zero;
    }

    static int segmentCount(float total, float v)
    {
        float count = MathF.Ceiling(total / v);
        return count <= 0f ? 0 : count >= maxSegments ? maxSegments : (int)count;
    }

    void ensureSegments(List<ImageElement> segments, bool shield, int count, string format, Color color)
    {
        while (segments.Count < count)
        {
            // A kept chunk is one a bar made at this place: its name, pivot and image as a new one's; what a bar changes
            // (the colour, the anchors and the size) goes back to a new chunk's.
            if (shelf?.take(shield, segments.Count, segmentContainer) is { } kept)
            {
                kept.color = color;
                RectTransform rect = kept.rect;
                rect.anchorMin = Vector2.Zero;
                rect.anchorMax = Vector2.One;
                rect.sizeDelta = Vector2.Zero;
                segments.Add(kept);
                continue;
            }

            string name = string.Format(CultureInfo.InvariantCulture, format, segments.Count);
            segments.Add(new ImageElement(name, segmentContainer, new ImageProperties { color = color }, new RectProperties { pivotY = 0.5f }));
        }
    }

    // Before the container destroys what it owns, the chunks the shelf has room for move out to it.
    protected override void onDestroying()
    {
        if (shelf == null) return;
        giveToShelf(hpBarSegments, false);
        giveToShelf(shieldBarSegments, true);
    }

    void giveToShelf(List<ImageElement> segments, bool shield)
    {
        for (int i = 0; i < segments.Count; i++) shelf!.give(shield, i, segments[i]);
        segments.Clear();
    }

    static void placeSegment(ImageElement segment, bool hidden, float start, float end, float barValue, float spacing, Color color)
    {
        if (hidden)
        {
            segment.hide();
            return;
        }

        segment.unhide();
        RectTransform rect = segment.rect;
        rect.anchorMin = new Vector2(start / barValue, 0f);
        rect.anchorMax = new Vector2(end / barValue, 1f);
        rect.sizeDelta = new Vector2(-spacing, 0f);
        segment.color = color;
    }

    static void hideFrom(List<ImageElement> segments, int first)
    {
        for (int i = first; i < segments.Count; i++) segments[i].hide();
    }
}

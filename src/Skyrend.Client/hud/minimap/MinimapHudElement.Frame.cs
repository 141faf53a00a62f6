/*
 * Turns input, settings and the camera into the map's rectangle, radius and rotation, and stores
 * them in fields that the icon methods read afterwards. The value fullScreenAnimationPercent, 0
 * for the small map and 1 for full screen, drives the blend through two easing curves. The order
 * matters: the radius and overlay size come first, then the observer and picture, and then the
 * icons placed by them. A jammed map returns before any of that.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The per-frame placing and shaping of the map: visibility, keys, jamming, the full-screen transition, the
// observer, the picture, the corner shapes and the bounds ring; the contents come in between.
public partial class MinimapHudElement
{
    public const string fullScreenTransitionShaderProperty = "_MinimapFullScreenTransition";

    /// <summary>
    /// Looked up once, so setting the value on each frame needs no search by name.
    /// </summary>
    static readonly int fullScreenTransitionId = Shader.PropertyToID(fullScreenTransitionShaderProperty);

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameDataOrNull, FrameData frameData)
    {
        // Leaves before input is read as well, so the map stays exactly as it was.
        if (SkyrendClientSettings.current.hudDisableUpdating_minimap) return;
        float u = unscaledDeltaTimeSeconds;
        var client = clientSimulation;
        visible = client == null || (client.teamIntroductionState == null && !client.isUiElementHidden(UiElementId.Minimap));

        // Touches, panning limits and zoom keys are handled before the jamming check, so they
        // still take effect behind the cover.
        handleTouches();
        clampFullScreenScreenSimulationCenter(u);
        applyZoomKeys();

        // While jammed the map shows only its cover and everything on it stays where it was.
        if (perspectiveVehicleFrameDataOrNull?.jammedByVehicleId != null)
        {
            jamEffectOverlayElement.unhide();
            noMaskArea.hide();
            return;
        }

        noMaskArea.unhide();
        jamEffectOverlayElement.hide();

        // A hidden map goes blank at once; otherwise the alpha changes by at most 10 per second,
        // so a full fade takes a tenth of a second.
        if (client != null && client.isUiElementHidden(UiElementId.Minimap)) overlayCanvasGroup.alpha = 0f;
        else
        {
            float p = client == null ? 0f : client.hasMatchEnded ? client.matchEndedTransitionPercent : client.deadTransitionPercent;
            overlayCanvasGroup.alpha = overlayCanvasGroup.alpha.moveTowards(1f - p, 10f * u);
        }

        bool overlayTakesPointers = fullScreenAnimationPercent > 0.5f;
        overlayCanvasGroup.interactable = overlayTakesPointers;
        overlayCanvasGroup.blocksRaycasts = overlayTakesPointers;

        float placeholderSize = placeholderLayoutAreaSize;
        Rect small = smallMapRect(placeholderSize);
        Rect large = largeMapRect();

        bool wantsLargeMap = client?.userInputGenerator.wantsLargeMap == true;
        float previousPercent = fullScreenAnimationPercent;
        // A full transition takes a third of a second, in unscaled time, so it does not depend on
        // the simulation's speed.
        fullScreenAnimationPercent = fullScreenAnimationPercent.moveTowards(wantsLargeMap ? 1f : 0f, 3f * u);
        float dp = MathF.Abs(fullScreenAnimationPercent - previousPercent);
        float percent = fullScreenAnimationPercent;
        // The argument reaches 1 at about 87 percent, so place and size arrive early. The
        // heading's curve below takes its argument from 0 at 20 percent to 1 at the end.
        float e1 = MathExtensions.quadraticEaseInOut(1.15f * percent);
        float e2 = MathExtensions.quadraticEaseInOut((percent - 0.2f) / 0.8f);

        // The speed grows with the gap: 1000 away it is 8000 per second. The constant part makes
        // the radius arrive instead of only creeping closer.
        interpolatedMinimapRadius = interpolatedMinimapRadius.moveTowards(desiredMinimapRadius,
            (6f * MathF.Abs(desiredMinimapRadius - interpolatedMinimapRadius) + 2000f) * u);
        fullScreenMinimapRadius = fullScreenMinimapRadius.moveTowards(desiredFullScreenMinimapRadius,
            (6f * MathF.Abs(desiredFullScreenMinimapRadius - fullScreenMinimapRadius) + 3000f) * u);
        float t = e1.clampZeroOne();
        renderedMinimapRadius = interpolatedMinimapRadius + t * (fullScreenMinimapRadius - interpolatedMinimapRadius);

        float ds = MathF.Abs(SkyrendClientSettings.current.minimapSize - previousMinimapScaleSetting);
        previousMinimapScaleSetting = SkyrendClientSettings.current.minimapSize;

        overlayRect.anchoredPosition = Vector2.Lerp(new Vector2(small.x, small.y), new Vector2(large.x, large.y), t);
        overlayRect.sizeDelta = Vector2.Lerp(new Vector2(small.width, small.height), new Vector2(large.width, large.height), t);

        // Read after the overlay has its new size, since the picture is scaled by this width.
        renderedMaskedAreaRect = maskedAreaRect.rect;
        renderedMaskedAreaSize = renderedMaskedAreaRect.width;
        renderedSizeMultiplier = getSizeMultiplier(percent, fullScreenMinimapRadius, minFullScreenMinimapRadius);

        // Must precede the icons, because it sets the rotation they are given.
        Vector3 observer = placeObserverAndPicture(frameData, t, e2);

        updateWaypointIcons(observer, u);

        // Written only on a real change, since setting a layout element's size makes the layout
        // rebuild.
        if (MathF.Abs(layoutPlaceholderLayoutElement.preferredHeight - placeholderSize) > 0.001f)
        {
            layoutPlaceholderLayoutElement.preferredHeight = placeholderSize;
            layoutPlaceholderLayoutElement.preferredWidth = placeholderSize;
        }

        Shader.SetGlobalFloat(fullScreenTransitionId, fullScreenAnimationPercent);

        // Runs before updateVehicleBeacons so that a new vehicle has its view in the same frame.
        refreshTargetBeaconViewsIfNeeded();
        // Nothing keeps last frame's set, so it is emptied in place rather than replaced.
        previousRenderedTargetVehicleIds.Clear();

        // The shapes are rebuilt only while the transition moves or after the size setting
        // changes.
        if (dp > 1e-4f || ds > 0.01f) shapeCorners(percent);

        maskedAreaRingElement.visible = fullScreenAnimationPercent < 0.3f;

        updateIncomingMissileIcons(perspectiveVehicleFrameDataOrNull);

        float yaw = Rotations.eulerAngles(renderedInverseFlatObserverRotation).Y;
        // Brings the angle into -180 up to but not including 180: 270 becomes -90 and -190 becomes
        // 170. The added 360 is needed because the remainder of a negative number is negative.
        yaw = ((yaw + 180f) % 360f + 360f) % 360f - 180f;
        applyBoundsTransform(mapBoundsRingElement, mapBoundsRingRect, getMapCenterAnchoredPosition(), Rotations.AngleAxis(-yaw, Vectors.forward));

        updateVehicleBeacons(perspectiveVehicleFrameDataOrNull, frameData, observer, deltaTimeSeconds, u);
        updateChaffClouds();
    }

    /// <summary>
    /// The observer the map turns about, moving from the camera to the full-screen map's centre and heading north as
    /// the map grows, and the map picture placed under it; where the observer stands.
    /// </summary>
    Vector3 placeObserverAndPicture(FrameData frameData, float t, float e2)
    {
        Vector3 observer = Vector3.Lerp(frameData.cameraSimulationLocation, fullScreenSimulationCenter, t);
        Quaternion heading = Rotations.Slerp(frameData.cameraRotation, Quaternion.Identity, e2.clampZeroOne());
        Vector3 forward = Rotations.Rotate(heading, Vectors.forward);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // A camera looking straight up or down has almost no flat direction; it becomes zero, and
        // the map then uses the identity rotation instead of normalising a tiny vector.
        flat = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        Quaternion flatRotation = flat == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(flat);
        renderedInverseFlatObserverRotation = Quaternion.Inverse(flatRotation);
        renderedObserverFlatSimulationLocation = new Vector3(observer.X, 0f, observer.Z);
        renderedFlatObserverAngle = getHeading(flatRotation);

        // The picture is placed like an icon at the simulation's origin, so it moves and turns
        // together with the icons.
        var picture = getAnchorAndRotation(Vector3.Zero, Quaternion.Identity);
        RectTransform pictureRect = minimapBackgroundImageElement.rect;
        pictureRect.anchorMin = picture.anchor;
        pictureRect.anchorMax = picture.anchor;
        pictureRect.localRotation = picture.rotation;
        // A masked area 300 wide, bounds of 50000 and a map radius of 10000 give a picture of
        // 1500. With no shared simulation the size is 0.
        float pictureSize = renderedMaskedAreaSize * (sharedSimulation?.mapConfig.boundsRadius ?? 0f) / renderedMinimapRadius;
        pictureRect.sizeDelta = new Vector2(pictureSize, pictureSize);

        return observer;
    }

    /// <summary>Icon size factor: 2.6 on the small map, 5 on a fully zoomed-in full-screen map, back to 2.6 at 20 km of range and beyond.</summary>
    public static float getSizeMultiplier(float fullScreenPercent, float fullScreenRadius, float minFullScreenRadius)
    {
        // Reaches 1 at 15000 above the minimum radius. Half-way there, on a full-screen map, the
        // factor is 2.6 + 1.2 = 3.8.
        float c = ((fullScreenRadius - minFullScreenRadius) / 15000f).clampZeroOne();
        return 2.6f + fullScreenPercent.clampZeroOne() * (2.4f - 2.4f * c);
    }

    /// <summary>
    /// The corner is in screen pixels and is divided by the canvas scale, while size is already in
    /// canvas units. At scale 2, a corner at 400 becomes 200.
    /// </summary>
    Rect smallMapRect(float size)
    {
        float scale = hudElement?.normalCanvasElement.scaleFactor ?? 1f;
        Rect screen = layoutPlaceholderRect.getScreenRect();
        return new Rect(screen.x / scale, screen.y / scale, size, size);
    }

    Rect largeMapRect()
    {
        Vector2 canvas = hudElement?.normalCanvasRectTransform.rect.size ?? new Vector2(1920f, 1080f);
        // Leaves 100 free at both ends of the shorter side: a 1920 by 1080 canvas gives a square
        // of 880 at (520, 100).
        float side = MathF.Min(canvas.X, canvas.Y) - 200f;
        return new Rect((canvas.X - side) / 2f, (canvas.Y - side) / 2f, side, side);
    }

    /// <summary>A circle on the small map, a rounded square (corner radius 10 for the mask, 20 for the background) once half-way to full screen.</summary>
    void shapeCorners(float percent)
    {
        // Half the width as radius makes a circle. For a mask 300 wide the radius is 150 at 0
        // percent, 80 at 25 and 10 from 50 on.
        float g = (2f * percent).clampZeroOne();
        float h = maskedAreaRect.rect.width / 2f;
        float hb = backgroundElement.rect.rect.width / 2f;
        applyRadius(maskRoundRect, h + g * (10f - h));
        applyRadius(backgroundRoundRect, hb + g * (20f - hb));
    }

    static void applyRadius(UIRoundRect shape, float radius)
    {
        shape.GroupRadius = radius;
        shape.applyGroupRadius();
        // Marks the mesh for rebuilding, so the new radius is drawn.
        shape.SetVerticesDirty();
    }
}

using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// Range, zoom and pan of the small and the full-screen map, and the pointers and touches that drive them.
public partial class MinimapHudElement
{
    /// <summary>How long a press may last and still be a tap, in seconds.</summary>
    public const float tapDuration = 0.3f;

    /// <summary>How far a press may move, in pixels, before it becomes a drag.</summary>
    public const float dragThreshold = 15f;

    float playableBoundsRadius => clientSimulation?.playableMapBoundsRadius ?? 0f;

    Vector3 flatMapCenter
    {
        get
        {
            Vector3 center = sharedSimulation?.mapCenter ?? Vector3.Zero;
            return new Vector3(center.X, 0f, center.Z);
        }
    }

    /// <summary>The small map's range after the zoom keys: steps of 3000 m from the whole kilometre below, both keys from the same start, out winning.</summary>
    public static float zoomSmallMapRadius(float desired, bool zoomIn, bool zoomOut, float min, float max)
    {
        float k = MathF.Floor(desired / 1000f);
        float result = desired;
        if (zoomIn) result = k < 12.1f ? 1000f * k - 3000f : 1000f * k - 4000f;
        if (zoomOut) result = k < 11.9f ? 1000f * k + 3000f : 1000f * k + 4000f;
        return zoomIn || zoomOut ? result.clamp(min, max) : desired;
    }

    /// <summary>The full-screen map's range after the zoom keys: steps of 10 km from the whole kilometre below, in winning.</summary>
    public static float zoomFullScreenRadius(float desired, bool zoomIn, bool zoomOut, float min, float bounds)
    {
        float whole = MathF.Floor(desired / 1000f) * 1000f;
        if (zoomIn) return (whole - 10000f).clamp(min, bounds);
        if (zoomOut) return (whole + 10000f).clamp(min, bounds);
        return desired;
    }

    void applyZoomKeys()
    {
        if (InputGlobals.disableInputBindings) return;
        var bindings = SkyrendKeyBindings.singleton;
        if (fullScreenAnimationPercent < 0.5f)
        {
            bool dollying = clientSimulation != null && clientSimulation.isSpectating()
                            && (bindings.spectateCamera_dolly_in.isActive || bindings.spectateCamera_dolly_out.isActive);
            if (dollying) return;
            desiredMinimapRadius = zoomSmallMapRadius(desiredMinimapRadius, bindings.zoomMinimapIn.isActivated, bindings.zoomMinimapOut.isActivated,
                minMinimapRadius, maxMinimapRadius);
            return;
        }

        // The wheel zooms the full-screen map through its scroll callback.
        if (MathF.Abs(Input.mouseScrollDelta.Y) > 0.01f) return;
        desiredFullScreenMinimapRadius = zoomFullScreenRadius(desiredFullScreenMinimapRadius, bindings.zoomMinimapIn.isActivated, bindings.zoomMinimapOut.isActivated,
            minFullScreenMinimapRadius, playableBoundsRadius);
    }

    /// <summary>Keeps the full-screen centre near the map and its range within limits; a pinch may overshoot and springs back once released.</summary>
    public void clampFullScreenScreenSimulationCenter(float unscaledDeltaTimeSeconds)
    {
        float b = playableBoundsRadius;
        Vector3 m = flatMapCenter;
        float e = MathF.Max(b - fullScreenMinimapRadius, 0f);
        float hard = 1.5f * renderedMinimapRadius + e;
        var center = new Vector3(fullScreenSimulationCenter.X.clamp(m.X - hard, m.X + hard), 0f, fullScreenSimulationCenter.Z.clamp(m.Z - hard, m.Z + hard));
        if (capturedPointerIds.Count == 0)
        {
            var target = new Vector3(center.X.clamp(m.X - e, m.X + e), 0f, center.Z.clamp(m.Z - e, m.Z + e));
            center = Vector3.Lerp(center, target, (5f * unscaledDeltaTimeSeconds).clampZeroOne());
        }

        fullScreenSimulationCenter = center;
        float lowest = 0.25f * minFullScreenMinimapRadius;
        float highest = 1.5f * b;
        fullScreenMinimapRadius = fullScreenMinimapRadius.clamp(lowest, highest);
        desiredFullScreenMinimapRadius = desiredFullScreenMinimapRadius.clamp(lowest, highest);
        if (capturedPointerIds.Count > 1) return;
        fullScreenMinimapRadius = UtilExtensions.lerp(fullScreenMinimapRadius, fullScreenMinimapRadius.clamp(minFullScreenMinimapRadius, b), 5f * unscaledDeltaTimeSeconds);
        desiredFullScreenMinimapRadius = UtilExtensions.lerp(desiredFullScreenMinimapRadius,
            desiredFullScreenMinimapRadius.clamp(minFullScreenMinimapRadius, b), 2f * unscaledDeltaTimeSeconds);
    }

    /// <summary>Adds <paramref name="amount"/> metres of range about the point under the cursor; a zoom-out beyond the playable radius leaves the centre where it is.</summary>
    public void fullScreenMapZoom(float amount, Vector2 cursorCenter, bool allowZoomInBeyondMin)
    {
        if (!SkyrendClientSettings.current.enableInteractiveMap) return;
        float s = hudElement?.glowCanvasElement.scaleFactor ?? 1f;
        float w = mapWidth;
        // Before the map's first layout it has no width: the zoom then centres on the map instead of dividing by 0.
        var c = w > 0f ? new Vector2((cursorCenter.X - Screen.width / 2f) / s / w, (cursorCenter.Y - Screen.height / 2f) / s / w) : Vector2.Zero;
        float r0 = fullScreenMinimapRadius;
        float excess = amount > 0f ? MathF.Max(amount - MathF.Max(playableBoundsRadius - r0, 0f), 0f) : 0f;
        float r1 = r0 + amount - excess;
        if (!allowZoomInBeyondMin)
        {
            if (desiredFullScreenMinimapRadius < minFullScreenMinimapRadius)
            {
                desiredFullScreenMinimapRadius = minFullScreenMinimapRadius;
                excess = 0f;
            }

            if (r1 < minFullScreenMinimapRadius)
            {
                r1 = minFullScreenMinimapRadius;
                excess = 0f;
            }
        }

        fullScreenSimulationCenter += new Vector3(2f * c.X * (r0 - r1), 0f, 2f * c.Y * (r0 - r1));
        fullScreenMinimapRadius = r1 + excess;
        desiredFullScreenMinimapRadius = r1 + excess;
    }

    /// <summary>Moves the north-up map's content with the pointer.</summary>
    public void fullScreenMapPan(Vector2 cursorMovement)
    {
        if (!SkyrendClientSettings.current.enableInteractiveMap) return;
        float metresPerUnit = 2f * renderedMinimapRadius / renderedMaskedAreaSize;
        fullScreenSimulationCenter -= new Vector3(cursorMovement.X * metresPerUnit, 0f, cursorMovement.Y * metresPerUnit);
    }

    // ----- the small map's pointers -----

    void onPlaceholderPointerDown(PointerEventData eventData) => placeholderPointerDown(eventData.position, Time.realtimeSinceStartup);

    void onPlaceholderPointerUp(PointerEventData? eventData) => placeholderPointerUp(Time.realtimeSinceStartup);

    // Drags are taken one delta at a time; their begin and end carry nothing more.
    // Both the placeholder and the full-screen map take presses, releases and drags; the drag's start and end mean nothing to either.
    static NativePointerHandlerWithScroll handlePointers(GameObjectElement element, Action<PointerEventData> down, Action<PointerEventData?> up,
        Action<PointerEventData> drag)
    {
        var pointers = element.getOrAddComponent<NativePointerHandlerWithScroll>();
        pointers.onPointerDown = down;
        pointers.onPointerUp = up;
        pointers.onDrag = drag;
        pointers.onBeginDrag = ignorePointer;
        pointers.onEndDrag = ignorePointer;
        return pointers;
    }

    static void ignorePointer(PointerEventData eventData)
    {
    }

    void onPlaceholderDrag(PointerEventData eventData) => placeholderDrag(eventData.position, eventData.delta);

    public void placeholderPointerDown(Vector2 position, float now)
    {
        downPosition = position;
        pendingTapStartTime = now;
    }

    /// <summary>Any release closes the full-screen map; a quick tap on the small map opens it.</summary>
    public void placeholderPointerUp(float now)
    {
        var input = clientSimulation?.userInputGenerator;
        if (input == null) return;
        if (input.wantsLargeMap) input.wantsLargeMap = false;
        else if (pendingTapStartTime is float start && now - start < tapDuration) input.wantsLargeMap = true;
    }

    /// <summary>Dragging the small map changes its range at once (up zooms in); a drag is no longer a tap.</summary>
    public void placeholderDrag(Vector2 position, Vector2 delta)
    {
        if (clientSimulation?.userInputGenerator.wantsLargeMap == true || Vector2.Distance(position, downPosition) <= dragThreshold) return;
        pendingTapStartTime = null;
        float scale = hudElement?.normalCanvasElement.scaleFactor ?? 1f;
        desiredMinimapRadius = (desiredMinimapRadius - 15f * delta.Y / scale).clamp(minMinimapRadius, maxMinimapRadius);
        interpolatedMinimapRadius = desiredMinimapRadius;
    }

    // ----- the full-screen map's pointers -----

    void onFullScreenScroll(PointerEventData eventData) => fullScreenMapZoom(-1000f * eventData.scrollDelta.Y, eventData.position, false);

    void onFullScreenPointerDown(PointerEventData eventData)
    {
        pendingTapStartTime = Time.realtimeSinceStartup;
        dragAmountSincePendingTap = 0f;
        downPosition = eventData.position;
        if (Input.touchCount > 1) pendingTapStartTime = null;
        capturedPointerIds.Add(eventData.pointerId);
    }

    void onFullScreenPointerUp(PointerEventData? eventData)
    {
        if (eventData != null) capturedPointerIds.Remove(eventData.pointerId);
    }

    void onFullScreenDrag(PointerEventData eventData) => fullScreenDrag(eventData.position, eventData.delta);

    public void fullScreenDrag(Vector2 position, Vector2 delta)
    {
        // Touches are handled by handleTouches.
        if (Input.touchCount > 0) return;
        dragAmountSincePendingTap += delta.Length();
        if (fullScreenAnimationPercent >= 0.5f)
        {
            fullScreenMapPan(delta);
            return;
        }

        if (Vector2.Distance(position, downPosition) <= dragThreshold) return;
        pendingTapStartTime = null;
        desiredMinimapRadius = (desiredMinimapRadius - 10f * delta.Y).clamp(minMinimapRadius, maxMinimapRadius);
        interpolatedMinimapRadius = desiredMinimapRadius;
    }

    /// <summary>Pinch zoom (spreading zooms in) and pan with the fingers that went down on the full-screen map.</summary>
    public void handleTouches()
    {
        if (!SkyrendClientSettings.current.enableInteractiveMap) return;
        int count = Input.touchCount;
        if (count == 0 && !Input.GetMouseButton(0))
        {
            capturedPointerIds.Clear();
            pendingTapStartTime = null;
            dragAmountSincePendingTap = 0f;
        }

        int captured = 0;
        Vector2 c = Vector2.Zero, p = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (capturedPointerIds.Contains(touch.fingerId)) captured++;
            c += touch.position;
            p += touch.position - touch.deltaPosition;
        }

        if (captured == 0) return;
        c /= count;
        p /= count;
        float a = 0f, b = 0f;
        for (int i = 0; i < count; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (!capturedPointerIds.Contains(touch.fingerId)) continue;
            a += Vector2.Distance(touch.position - touch.deltaPosition, p);
            b += Vector2.Distance(touch.position, c);
        }

        if (captured >= 2) fullScreenMapZoom(fullScreenMinimapRadius * (a / (b == 0f ? 0.00001f : b) - 1f), c, true);
        dragAmountSincePendingTap += Vector2.Distance(c, p);
        fullScreenMapPan(c - p);
    }
}

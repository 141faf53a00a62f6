/*
 * Turns raw pointers, mouse movement and taps into camera rotation, cursor deltas, joystick axes
 * and tap actions. The mouse path is polled from the mode's update, while touches and taps arrive
 * through the gesture recognizers that the constructor registers; all of them do nothing while
 * this mode is not active for input. Free look goes into desiredManualRotation, which the
 * placement code eases towards, and most other results go into the shared userInputGenerator.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The chase camera's own input: the touches, mouse movement and taps that no HUD control took become free look,
// cursor movement, the swipe joystick and tap actions.
public sealed partial class VehicleCameraMode
{
    /// <summary>
    /// Degrees. Staying short of 90 keeps the Euler angles away from the pole, where yaw and roll
    /// can no longer be told apart.
    /// </summary>
    const float maxFreeLookPitch = 80f;

    bool isActiveForInput => clientSimulation.isCameraModeActiveForInput(this);

    /// <summary>Desktop: the mouse and the cursor keys turn the camera in rotate-camera mode, else move the cursor.</summary>
    void updateKeyboardAndMouseCursor()
    {
        var clientSettings = SkyrendClientSettings.current;
        if (UnityIntegration.isMobilePlatform || !clientSimulation.inputLayerIsActive || !clientSimulation.isPointerLockedOrNotLockable) return;
        if (!isActiveForInput) return;
        Vector2 delta = SkyrendClientGlobals.current.panMouseSensitivity * new Vector2(SkyrendKeyBindings.singleton.moveCursorHorizontal.value, SkyrendKeyBindings.singleton.moveCursorVertical.value);
        if (delta.Length() > 0.5f) userInputGenerator.notifyInputNotIdle();
        if (userInputGenerator.rotateCameraMode)
        {
            if (!clientSimulation.getMissionState().disableFreeLook) rotateCameraForInputPointerDelta(delta);
        }
        else if (clientSettings.controlSystem == "Cursor")
        {
            userInputGenerator.notifyDesiredDirectionCursorDelta(delta.X * clientSettings.cursorSensitivity, -delta.Y * clientSettings.cursorSensitivity, false);
        }
    }

    /// <summary>Free look by a screen delta: slower when zoomed, never rolled, pitched at most 80 degrees.</summary>
    public void rotateCameraForInputPointerDelta(Vector2 delta)
    {
        if (clientSimulation.getMissionState().disableFreeLook) return;
        float zoomSlowdown = UtilExtensions.interpolateMidpoint(-1f, 0f, 1f, 1f, 1f, 0.2f, interpolatedZoomPercent);
        delta *= zoomSlowdown * SkyrendClientSettings.current.freeLook_sensitivity * 4f;
        float length = delta.Length();
        // Adds path length, not net movement: 5 to the right and 5 back count as 10.
        userInputGenerator.accumulatedScreenTouchFreeLookInput += length;
        clientSimulation.padlockTargetingState.accumulatedFreeLookInputSincePadlockTargetAcquired += length;

        Vector3 euler = Rotations.eulerAngles(desiredManualRotation * Rotations.Euler(-delta.Y, delta.X, 0f));
        // Angles are folded around zero before the clamp: a pitch reported as 350 must become -10,
        // or it would be clamped to 80.
        float pitch = euler.X.minimumAngleRepresentation().clamp(-maxFreeLookPitch, maxFreeLookPitch);
        desiredManualRotation = Rotations.Euler(pitch, euler.Y.minimumAngleRepresentation(), 0f);
    }

    /// <summary>Queues a pointer that began on a HUD button, so that dragging it steers the camera too.</summary>
    public void addRedirectedInputPointer(InputPointer inputPointer) => redirectedInputPointers.Add(inputPointer);

    void onProcessPointers(List<InputPointer> pointers)
    {
        // Cleared before the activity check, so that an inactive mode does not leave it set and
        // block the automatic return of free look.
        userInputGenerator.splitScreenTouchFreeLookActive = false;
        if (!isActiveForInput) return;
        if (UnityIntegration.isMobilePlatform)
        {
            bool usedSwipeJoystick = false;
            // The non-short-circuit |= matters: each pointer must be processed even after an
            // earlier one has driven the joystick.
            foreach (var pointer in pointers) usedSwipeJoystick |= processPointer(pointer);
            foreach (var pointer in redirectedInputPointers) usedSwipeJoystick |= processPointer(pointer);
            redirectedInputPointers.Clear();
            if (usedSwipeJoystick) return;
        }

        // With no finger on the joystick the stick centres and its anchor is dropped, so the next
        // touch sets a new one.
        userInputGenerator.rawVirtualJoystickAxis = Vector3.Zero;
        userInputGenerator.virtualJoystickDownState = null;
    }

    /// <summary>One touch: free look outside the control region, else cursor movement or the swipe joystick. True when it drove the joystick.</summary>
    bool processPointer(InputPointer pointer)
    {
        var clientSettings = SkyrendClientSettings.current;
        if (pointer.deltaPosition.Length() > 0.1f) userInputGenerator.notifyInputNotIdle();
        if (!pointer.downData.hasEverBeenWithinSafeArea) return false;
        Vector2 delta = SkyrendClientGlobals.current.panTouchSensitivity * pointer.deltaPosition;
        string? controlSystem = clientSettings.controlSystem;
        bool swipeJoystick = clientSettings.mobileAxisInput == "VirtualJoystick";
        // Judged by where the finger went down, so a drag that crosses the split keeps its role.
        if (!isInControlRegion(pointer.downPosition.X, swipeJoystick || controlSystem == "Cursor"))
        {
            userInputGenerator.splitScreenTouchFreeLookActive = true;
            rotateCameraForInputPointerDelta(delta);
            return false;
        }

        if (userInputGenerator.rotateCameraMode)
        {
            rotateCameraForInputPointerDelta(delta);
            return false;
        }

        // Cursor control wins here even if the axis input is set to the virtual joystick.
        if (controlSystem == "Cursor")
        {
            userInputGenerator.notifyDesiredDirectionCursorDelta(delta.X * clientSettings.cursorSensitivity, -delta.Y * clientSettings.cursorSensitivity, true);
            return false;
        }

        if (!swipeJoystick) return false;
        // The anchor is set once and kept until a pass without joystick input. Fingers in the
        // control region share it, and the one processed last sets the axis.
        var downState = userInputGenerator.virtualJoystickDownState ??= new VirtualJoystickDownState
        {
            downPosition = clientSettings.virtualJoystick_relative ? pointer.downPosition : userInputGenerator.virtualJoystickRestingScreenPosition,
        };
        float radius = userInputGenerator.virtualJoystickPixelRadius;
        if (clientSettings.virtualJoystick_enableSliding && Vector2.Distance(pointer.position, downState.downPosition) > radius)
        {
            // Drags the anchor behind the finger at exactly one radius: with radius 100 and a
            // finger 150 to the right, the anchor moves 50 right and the stick stays at full
            // deflection.
            downState.downPosition = pointer.position - Vector2.Normalize(pointer.position - downState.downPosition) * radius;
        }

        Vector2 d = pointer.position - downState.downPosition;
        if (d.Length() > 1f) userInputGenerator.notifyInputNotIdle();
        var missionState = clientSimulation.getMissionState();
        bool hidden = missionState.hideAllUI || clientSimulation.isUiElementHidden(UiElementId.VirtualJoystick) || clientSimulation.isUiElementHidden(UiElementId.Cursor);
        // With radius 100 and d = (30, 40) the axis is (0, -0.4, 0.3), of length 0.5. The clamp
        // limits the length, not each component. A hidden stick gives zero but still counts as
        // used, which keeps its anchor.
        userInputGenerator.rawVirtualJoystickAxis = hidden ? Vector3.Zero : new Vector3(0f, -d.Y / radius.safeDivisor(), d.X / radius.safeDivisor()).clampMagnitude(1f);
        return true;
    }

    /// <summary>The control half of the screen (the right one, or the left with flipped controls); without a control region every touch free-looks.</summary>
    public static bool isInControlRegion(float downX, bool hasControlRegion)
    {
        var clientSettings = SkyrendClientSettings.current;
        if (!hasControlRegion) return false;
        float split = clientSettings.splitScreenTouchFreeLookRegionPercent;
        // On a screen 1000 wide with a split of 0.4, the control region is x from 400 up, or x up
        // to 600 when flipped.
        return clientSettings.flipHudControls ? downX <= (1f - split) * Screen.width : downX >= split * Screen.width;
    }

    void onTap(TapEvent tapEvent)
    {
        var clientSettings = SkyrendClientSettings.current;
        if (!isActiveForInput) return;
        if (UnityIntegration.isMobilePlatform)
        {
            if (tapEvent.timeSinceDown > clientSettings.touchTapMaxHoldTime || tapEvent.distanceFromDown > clientSettings.touchTapMaxTravel) return;
            clientSimulation.hudElement?.closeTransientMenus(true, true);
            // With the large map open the tap skips the configured action and falls through to
            // close the map instead.
            if (!userInputGenerator.wantsLargeMap)
            {
                switch (clientSettings.touchTapAction)
                {
                    case "Zoom":
                        userInputGenerator.zoomButtonIsDown = !userInputGenerator.zoomButtonIsDown;
                        break;
                    case "LaunchWeapon":
                        clientSimulation.launchActiveModuleConfig();
                        break;
                }

                return;
            }
        }

        if (userInputGenerator.wantsLargeMap) userInputGenerator.wantsLargeMap = false;
    }
}

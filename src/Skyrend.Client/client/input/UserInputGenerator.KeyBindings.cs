/*
 * Turns one frame's bindings into calls on the client simulation and into flags such as
 * wantsLargeMap, showInspectionToggle and wantsEjection. checkKeyBindings leads: developer keys,
 * the perspective vehicle's modules, cannons and flares, replay jumps, the menu key, the panel
 * toggles, weapon selection and finally spectating. The order matters, because the menu key can
 * close the emote pop-up whose state the weapon keys then depend on. The spectate helpers ask for
 * a target whenever a spectator or replay viewer has none, while a player may stay without one.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The match-level key actions of a frame (flares, replay jumps, menu and back, map, match status, inspection panel,
// weapon selection, spectating), the developer keys and the rotate-camera mode.
public sealed partial class UserInputGenerator
{
    /// <summary>Seconds a replay jump moves at a time scale of 1.</summary>
    public const float replayJumpSeconds = 5f;

    /// <summary>The looked-at cone, in degrees, of the developer damage key.</summary>
    public const float developerLookedAtMaxAngle = 50f;

    /// <summary>How far a replay jump key moves: 5 s of the replay at its current client time scale.</summary>
    public float replayJumpDuration => clientSimulation.timeScale.getTimeScaleForKey(SimulationGlobals.current.clientTimeScaleKey) * replayJumpSeconds;

    /// <summary>The camera turns instead of the aircraft: free look held, a spectator with screen locking, or the stick holding the cursor.</summary>
    public bool rotateCameraMode =>
        SkyrendKeyBindings.singleton.freeLookCamera.isActive
        || (clientSimulation.spectateTarget != null && SkyrendScreenLocking.isScreenLockingAllowed)
        || isSnappingCursorForManualControls;

    /// <summary>
    /// The gates differ by step: developer keys, the map key and the vehicle's own controls do not
    /// wait for the input layer, while match status and weapon selection do. The caller passes in
    /// whether the message pop-up was open, because its state can change while this method runs.
    /// </summary>
    public void checkKeyBindings(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData, bool isSpectating, bool developerMode,
        bool sendCommunicationMessagePopupWasOpen)
    {
        var bindings = SkyrendKeyBindings.singleton;
        var client = clientSimulation;
        bool active = client.inputLayerIsActive;
        if (developerMode) checkDeveloperKeyBindings(frameData);

        if (frameData.perspectiveVehicleFrameData is { } snapshot)
        {
            if (client.perspectiveVehicleData is { } perspective)
            {
                // This update runs before the weapon keys are read, so it works with the selection
                // as it stood before a switch made in this frame.
                foreach (var element in perspective.missileModuleInputStateElements)
                {
                    element.update(snapshot, frameData, deltaTimeSeconds, unscaledDeltaTimeSeconds);
                }
            }

            bool cannons = resolvedWantsCannonsFiring;
            // Comparing with the last seen state makes both the press and the release count as
            // activity, but not a steady hold. Without a snapshot the stored state is kept, so a
            // change made meanwhile is noticed on the first frame that has one.
            if (cannons != wasCannonResolvedDown)
            {
                wasCannonResolvedDown = cannons;
                notifyInputNotIdle();
            }

            // Tests isActive rather than isActivated, so the request is repeated on each frame the
            // binding stays active.
            if (bindings.deployFlares.isActive)
            {
                notifyInputNotIdle();
                client.deployFlares();
            }
        }

        // An open replay timeline lets the jump keys through even when the input layer is
        // inactive.
        if ((active || client._isShowingReplayTimeline) && client.isReplay)
        {
            // The jump scales with the replay's speed: at a time scale of 0.5 it is 2.5 s, at 2 it
            // is 10 s.
            float jump = replayJumpDuration;
            if (bindings.replayJumpBack.isActivated) client.requestChangeReplayUnscaledSimulationTime(now - jump);
            if (bindings.replayJumpForward.isActivated) client.requestChangeReplayUnscaledSimulationTime(now + jump);
        }

        bool popupOpen = client.hudElement?.isSendEmotePopupOpen ?? false;
        if ((active || client.isShowingSelectVehicleForSpawn) && bindings.menuOrBack.isActivated)
        {
            // Back out of what is open, else open the menu: the match status has a key of its own.
            if (popupOpen) client.hudElement!.closeSendEmotePopup();
            else if (wantsLargeMap) wantsLargeMap = false;
            else if (client._isShowingMatchStatus) client._isShowingMatchStatus = false;
            else client.toggleInGamePopupMenu();
        }

        bool bindingsDisabled = InputGlobals.disableInputBindings;
        if (!bindingsDisabled)
        {
            // Unlike its neighbours, the map key works without an active input layer. These
            // toggles come after the menu key, so they act on whatever that key has just left open
            // or closed.
            if (bindings.openMap.isActivated) wantsLargeMap = !wantsLargeMap;
            if (active && bindings.showMatchStatus.isActivated) client._isShowingMatchStatus = !client._isShowingMatchStatus;
            if ((active || client.isShowingSelectVehicleForSpawn) && bindings.inspectionPanel.isActivated && client.isDeveloper)
            {
                showInspectionToggle = !showInspectionToggle;
            }
        }

        // Read again because the menu key may have closed the pop-up since the first read.
        popupOpen = client.hudElement?.isSendEmotePopupOpen ?? false;
        if (!client.isReplay && !isSpectating)
        {
            if (active && !popupOpen && !bindingsDisabled && !isHidden(UiElementId.SwitchWeapons))
            {
                if (bindings.selectNextWeapon.isActivated)
                {
                    notifyInputNotIdle();
                    client.activateNextWeapon(reverse: false);
                }

                // The number keys are the pop-up's message keys while it was open this frame.
                for (int index = 0; index < bindings.activateWeaponsList.Count; index++)
                {
                    // There is no break: with two weapon keys pressed in one frame both are
                    // applied in list order, the higher index last.
                    if (!bindings.activateWeaponsList[index].isActivated || sendCommunicationMessagePopupWasOpen) continue;
                    notifyInputNotIdle();
                    client.activateFilteredWeaponAtIndex(index);
                }
            }

            // Sits outside the disabled-bindings check, so a pending ejection wish is dropped on
            // losing the input layer or opening the pop-up even while bindings are disabled.
            if (!active || popupOpen) wantsEjection = false;
        }

        checkSpectateKeyBindings(bindings);
    }

    /// <summary>
    /// The spectator case is tested first, so a spectator in a replay takes that branch. Disallowed
    /// controls silence the keys, yet spectators and replays still get a target; a player then gets
    /// nothing.
    /// </summary>
    void checkSpectateKeyBindings(SkyrendKeyBindings bindings)
    {
        var client = clientSimulation;
        bool allow = client.allowSpectateControls;
        if (client.isSpectator)
        {
            if (allow) spectateKeys(bindings);
            ensureSpectateTarget();
        }
        else if (allow && !client.isReplay)
        {
            if (bindings.toggleSpectate.isActivated)
            {
                if (client.spectateTarget != null)
                {
                    // The cast gives null for a target of another kind, so leaving such a target
                    // also clears the saved one.
                    client.savedSpectateTarget = client.spectateTarget as VehicleSpectateTarget;
                    client.spectateTarget = null;
                }
                else
                {
                    client.nextSpectateTarget(1, null, false);
                }
            }

            spectateKeys(bindings);
        }
        else if (client.isReplay)
        {
            if (allow) spectateKeys(bindings);
            ensureSpectateTarget();
        }
    }

    void spectateKeys(SkyrendKeyBindings bindings)
    {
        var client = clientSimulation;
        // Handled before the target check, so it works with no target set.
        if (bindings.detachedSpectate.isActivated) client.enterDetachedSpectate();

        // Each binding is read every frame, so that a press is seen whether or not a target is set yet.
        bool next = bindings.nextSpectateTarget.isActivated;
        bool previous = bindings.previousSpectateTarget.isActivated;
        bool nextNonPlayer = bindings.nextNonPlayerSpectateTarget.isActivated;
        bool previousNonPlayer = bindings.previousNonPlayerSpectateTarget.isActivated;
        if (client.spectateTarget == null) return;
        bool alt = Input.GetKey(KeyCode.LeftAlt);
        if (next) client.nextSpectateTarget(1, false, false);
        if (previous) client.nextSpectateTarget(-1, false, false);
        if (nextNonPlayer)
        {
            if (alt) client.nextSpectateTarget(1, null, true);
            else client.nextSpectateTarget(1, true, false);
        }

        if (previousNonPlayer)
        {
            if (alt) client.nextSpectateTarget(-1, null, true);
            else client.nextSpectateTarget(-1, true, false);
        }
    }

    void ensureSpectateTarget()
    {
        // Makes the same request as the next-target key, repeated on later frames for as long as
        // no target results.
        if (clientSimulation.spectateTarget == null) clientSimulation.nextSpectateTarget(1, false, false);
    }

    /// <summary>Fixed developer keys, acting only while the developer modifier is held.</summary>
    public void checkDeveloperKeyBindings(FrameData frameData)
    {
        if (!UnityIntegration.isDeveloperKeyModifierDown) return;
        var client = clientSimulation;
        var snapshot = frameData.perspectiveVehicleFrameData;
        // Falls back to the client's perspective vehicle when the frame has no snapshot, so the
        // keys that need just an id still work.
        int? perspectiveId = snapshot?.vehicleId ?? client.perspectiveVehicleData?.vehicleId;
        bool alt = Input.GetKey(KeyCode.LeftAlt);

        if (Input.GetKeyDown(KeyCode.R)) client.developerRearm();
        if (Input.GetKeyDown(KeyCode.O))
        {
            int? target = null;
            if (Input.GetKey(KeyCode.LeftShift))
            {
                // Captured here, not at the top: a captured local of the whole method would cost every frame its closure.
                int? excluded = perspectiveId;
                // With no perspective vehicle, excluded is null and differs from every id, so all
                // vehicles are candidates. If none remain, target stays null, as without Shift.
                var others = client.vehicleControllerElementsById.Keys.Where(id => id != excluded).ToList();
                if (others.Count > 0) target = others[Engine.Random.Range(0, others.Count)];
            }

            client.developerGrantShield(target);
        }

        if (Input.GetKeyDown(KeyCode.D) && perspectiveId is { } dodging && client.vehicleControllerElementsById.TryGetValue(dodging, out var element))
        {
            element.playDodgeAudio(client.simulationTime);
        }

        if (Input.GetKeyDown(KeyCode.L) && perspectiveId is { } invulnerable) client.developerToggleInvulnerable(invulnerable);
        if (Input.GetKeyDown(KeyCode.H) && perspectiveId.HasValue) client.developerToggleAiIgnorePlayers();
        if (Input.GetKeyDown(KeyCode.Period)) sendDeveloperEmote(alt);
        if (Input.GetKeyDown(KeyCode.K) && perspectiveId is { } noClip) client.developerToggleNoClip(noClip);

        // The remaining keys read the vehicle's state, so they need a snapshot and not just an id.
        if (snapshot == null) return;
        var perspective = snapshot.combinedVehicleState;
        if (Input.GetKeyDown(KeyCode.U))
        {
            // With Alt, team 1 yields 2 and any other index yields 1. Without it, a looked-at
            // enemy is preferred over a friendly, and looking at neither does nothing.
            if (alt) client.developerDamageTeamVehicles(perspective.teamIndex == 1 ? 2 : 1);
            else if ((frameData.mostLookedAtEnemy ?? frameData.mostLookedAtFriendly) is { } lookedAt) client.developerDamageVehicle(lookedAt);
        }

        if (Input.GetKeyDown(KeyCode.I))
        {
            if (alt) client.developerDamageTeamVehicles(perspective.teamIndex);
            else client.developerDamageVehicle(perspective);
        }

        if (Input.GetKeyDown(KeyCode.B) && alt)
        {
            var location = snapshot.state.location;
            // A jolt of length 20 pointing from the world origin through the vehicle: location (0,
            // 300, 400) has length 500 and gives (0, 12, 16). Near the origin there is no
            // direction to normalize, so the jolt is zero instead of NaN.
            var jolt = location.Length() > 1e-5f ? Vector3.Normalize(location) * 20f : Vector3.Zero;
            client.developerCauseMissileJolt(perspective, jolt);
        }
    }

    void sendDeveloperEmote(bool asLocalAccount)
    {
        var client = clientSimulation;
        var emotes = (client.sessionMember?.userSnapshot as SkyrendMatchmakingAccountSnapshot)?.equippedEmotes;
        var vehicles = client.combinedVehicleStates;
        // The vehicle count matters just for the random speaker, whose index needs a non-empty
        // list; the local account can speak with no vehicles present. The emotes are the session
        // member's own in both cases.
        if (emotes is not { Count: > 0 } || (!asLocalAccount && vehicles.Count == 0) || !client.canSendMessages) return;
        // A vehicle without an owner (a server bot's) cannot speak.
        string? speaker = asLocalAccount ? client.accountId : vehicles[Engine.Random.Range(0, vehicles.Count)].staticState.ownerAccountId;
        if (speaker == null) return;
        client.sendMessage(new DeveloperRequestEmoteUdpMessage
        {
            speakerAccountId = speaker,
            emoteConfigId = emotes[Engine.Random.Range(0, emotes.Count)].configId,
        }, false);
    }
}

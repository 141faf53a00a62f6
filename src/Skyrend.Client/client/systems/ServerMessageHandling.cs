/*
 * Keeps the client's registries and scene elements in step with what the server sends.
 * registerHandlers wires up message handlers, which run inside registerGuarded, and state
 * delegates, which create and remove combined states and elements. Hits, collisions, explosions,
 * flares and flame-outs go through deferToEventTime, so they appear when the client's clock
 * reaches their stamp. The public lists and dictionaries are shared with the frame passes, and the
 * list and dictionary of the same elements must change together. Creating a vehicle or missile
 * looks up companion states under the same id, so those have to exist first.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The handlers of the server's messages and the callbacks of the replicated states: they keep the registries of the
/// vehicles, missiles and effects' elements in step with the states, keep the replicated match state, and turn server
/// events into presentation at the time they happened.
/// </summary>
internal sealed class ServerMessageHandling(SkyrendNativeClientRealtimeSimulation client)
{
    // ----- registries of the replicated things -----

    /// <summary>Every vehicle that has a state on this client, in creation order.</summary>
    public readonly List<CombinedVehicleState> combinedVehicleStates = new();
    /// <summary>
    /// Filled only with missiles that missileCreated counts as made by the server; a local
    /// placeholder gets an element but no entry here.
    /// </summary>
    public readonly List<CombinedMissileState> combinedMissileStates = new();

    /// <summary>The missiles with a target; the shared simulation reads the same list.</summary>
    public readonly List<CombinedMissileState> combinedMissileStatesWithTarget = new();

    /// <summary>Per owner account, the vehicle with the highest id.</summary>
    public readonly Dictionary<string, CombinedVehicleState> combinedVehicleStatesByAccountId = new(StringComparer.Ordinal);

    /// <summary>Grows by one with every vehicle added to or removed from <see cref="combinedVehicleStates"/>.</summary>
    public int combinedVehicleStatesVersion { get; private set; }

    /// <summary>
    /// Keyed by missile state id. When a server missile takes over a placeholder, the same element
    /// moves from the placeholder's id to the server's id.
    /// </summary>
    public readonly Dictionary<int, MissileControllerElement> missileElementsById = new();
    /// <summary>
    /// The same elements without ids. A takeover leaves this list untouched, because the element
    /// survives and just its key changes.
    /// </summary>
    public readonly List<MissileControllerElement> missileElements = new();
    public readonly List<VehicleControllerElement> vehicleControllerElements = new();
    /// <summary>
    /// Changes together with vehicleControllerElements; vehicleDestroyed throws if an element found
    /// here is missing from the list.
    /// </summary>
    public readonly Dictionary<int, VehicleControllerElement> vehicleControllerElementsById = new();
    public readonly Dictionary<int, GameObjectElement> debugBulletElementsById = new();
    /// <summary>
    /// Keyed by the chaffCloudId inside the state, not by the simulation state's own id, so
    /// creation and removal must both read it from the state.
    /// </summary>
    public readonly Dictionary<int, AreaEffectElement> chaffCloudElementsById = new();

    // ----- the match as the server replicates it -----

    /// <summary>The latest replicated match state; the default one before one arrives and after it goes.</summary>
    public GameModeMatchState matchState = GameModeMatchState.defaultState;

    /// <summary>Set when the first match state is created; never cleared.</summary>
    public bool hasMatchState;

    /// <summary>
    /// The id of the replicated state serves as the team index.
    /// </summary>
    public readonly Dictionary<int, MatchTeamState> matchTeamStatesByTeamIndex = new();

    public SkyrendServerSimulationPerformanceMetrics serverPerformanceMetrics = new();

    /// <summary>At most 101 recent contact results of bullets in flight.</summary>
    public readonly List<SkyrendNativeClientRealtimeSimulation.ReceivedInFlightBulletNearestContactResult> inFlightBulletNearestContactResults = new();

    /// <summary>The most contact results kept; the oldest goes first.</summary>
    public const int maxInFlightBulletNearestContactResults = 101;

    /// <summary>An event stamped further ahead of the client's clock than this is not scheduled: a replay or a clock jump could fill the schedule.</summary>
    public const float maxDeferredEventLead = 1f;

    /// <summary>Repeated lines about refused server messages, limited per kind.</summary>
    RepeatedLogLimiter? refusedMessageLogLimiter;

    /// <summary>Registers the handlers of the server's messages and of the replicated states' callbacks, once, as the client is made.</summary>
    public void registerHandlers()
    {
        client.logMessageReceiver.register();
        registerEventHandlers();
        registerSpectateAndCountermeasureHandlers();
        registerMatchStateDelegates();
        registerElementStateDelegates();
    }

    /// <summary>The server's reports and its combat events, each shown at the time it happened.</summary>
    void registerEventHandlers()
    {
        // The last message to arrive wins, with no comparison of times, unlike the AI debug info
        // below.
        registerGuarded<SkyrendServerSimulationPerformanceMetricsUdpMessage>(message => serverPerformanceMetrics = message.performanceMetrics);
        registerGuarded<VehicleAiDebugInfoUdpMessage>(message =>
        {
            // UDP can deliver out of order, so a report older than the one held is dropped. With
            // 12.0 held, 11.9 is ignored, while another 12.0 replaces it.
            if (vehicleControllerElementsById.TryGetValue(message.vehicleId, out var element)
                && (element.aiDebugInfoMessage == null || element.aiDebugInfoMessage.simulationTime <= message.simulationTime))
            {
                element.aiDebugInfoMessage = message;
            }
        });
        registerGuarded<FireMissileFailedUdpMessage>(message =>
        {
            foreach (int index in message.internalMissileIndices)
            {
                // Removing the index while looking it up makes each failure count once; a second
                // report for the same index finds nothing and ends in the error line.
                if (client.localMissilePlaceholderIdsByInternalIndex.Remove(index, out int placeholderId))
                {
                    // The missile state and its config state share the placeholder id, and both
                    // have to go.
                    client.destroyLocalClientSimulationState<MissileState>(placeholderId);
                    client.destroyLocalClientSimulationState<MissileConfigState>(placeholderId);
                }
                else
                {
                    Debug.LogError("Unable to find local missile id for missile failure:" + index.ToString(CultureInfo.InvariantCulture));
                }
            }
        });
        registerGuarded<CannonHitUdpMessage>(message =>
        {
            var hit = message.cannonHitEvent;
            // The hit is shown later, from the schedule, and is simply skipped if it has left the
            // display window by then, since there is no fallback.
            deferToEventTime(hit.simulationTime, nameof(CannonHitUdpMessage), () =>
            {
                client.cannonHitMessageMetric.beginTimeValue("cannonHit");
                client.handleCannonHitEvent(hit);
                client.cannonHitMessageMetric.endTimeValue();
            }, whenNotDisplayed: null);
        });
        registerGuarded<InFlightBulletNearestContactResultUdpMessage>(message =>
        {
            // Evicting before adding keeps the cap exact: at 101 entries the oldest goes, leaving
            // 100, and the new one makes 101 again.
            if (inFlightBulletNearestContactResults.Count >= maxInFlightBulletNearestContactResults) inFlightBulletNearestContactResults.RemoveAt(0);
            // Stamped with the client's time on arrival, as the stored time tells when the result
            // was received.
            inFlightBulletNearestContactResults.Add(new SkyrendNativeClientRealtimeSimulation.ReceivedInFlightBulletNearestContactResult(message.result.offsetFromTarget, message.result.targetVehicleId,
                client.simulationTime));
        });
        registerGuarded<VehicleCollisionDamageUdpMessage>(message =>
            deferToEventTime(message.simulationTime, nameof(VehicleCollisionDamageUdpMessage), () => client.handleVehicleCollisionDamageEvent(message), whenNotDisplayed: null));
        registerGuarded<MissileExplodedUdpMessage>(message =>
        {
            var exploded = message.missileExplodedEvent;
            deferToEventTime(exploded.simulationTime, nameof(MissileExplodedUdpMessage), () =>
            {
                client.missileExplodedMessageMetric.beginTimeValue("missileExploded");
                client.handleMissileExplodedEvent(exploded);
                client.missileExplodedMessageMetric.endTimeValue();
                // Runs after the explosion handler, and also as the fallback below, so the element
                // and the HUD learn of the missile's end even when the explosion comes too late to
                // be shown.
                missileIsGone(exploded);
            }, whenNotDisplayed: () => missileIsGone(exploded));
        });
        registerGuarded<ExplosionEventUdpMessage>(message =>
            deferToEventTime(message.simulationTime, nameof(ExplosionEventUdpMessage),
                () => client.visualizeExplosion(message.explosionEvent, initialVelocity: null, drag: 0.03f, effectDestroyedCallback: null), whenNotDisplayed: null));
    }

    /// <summary>What the server says the client spectates, and the countermeasures and flame-outs it shows.</summary>
    void registerSpectateAndCountermeasureHandlers()
    {
        registerGuarded<SpectateVehicleUdpMessage>(message =>
        {
            // A vehicle with no element here leaves the current spectate target as it is.
            if (vehicleControllerElementsById.TryGetValue(message.vehicleId, out var element) && element.combinedVehicleState is { } combined)
            {
                client.spectateTarget = new VehicleSpectateTarget(combined);
            }
        });
        // Both checks run before the assignment, so a bad rotation or position throws, the message
        // is dropped and the previous target stays.
        registerGuarded<SpectateDetachedUdpMessage>(message =>
            client.spectateTarget = new DetachedSpectateTarget(checkedRotation(message.cameraRotation), checkedPosition(message.cameraPosition)));
        registerGuarded<EmitCountermeasureUdpMessage>(message =>
        {
            // Decided on arrival and captured, so a change of viewpoint before the display time
            // does not alter it. The flame-out handler below instead decides when it is displayed.
            bool isPerspective = client.perspectiveVehicleData?.vehicleId == message.vehicleId;
            // With no spectate target, ordinary flares of the perspective vehicle are ignored
            // here; special flares still pass, as do the flares of other vehicles.
            if (isPerspective && client.spectateTarget == null && !message.useSpecialFlares) return;
            deferToEventTime(message.simulationTime, nameof(EmitCountermeasureUdpMessage), () =>
            {
                // Looked up at display time, because the vehicle may have been destroyed while the
                // event waited.
                if (!vehicleControllerElementsById.TryGetValue(message.vehicleId, out var element)) return;
                if (message.useSpecialFlares) element.emitSpecialFlares(isPerspective);
                else element.emitFlares(isPerspective);
            }, whenNotDisplayed: null);
        });
        registerGuarded<EngineFlameOutUdpMessage>(message =>
            deferToEventTime(message.simulationTime, nameof(EngineFlameOutUdpMessage), () =>
            {
                if (vehicleControllerElementsById.TryGetValue(message.vehicleId, out var element))
                {
                    element.showEngineFlameOut(client.perspectiveVehicleData?.vehicleId == message.vehicleId);
                }
            }, whenNotDisplayed: null));
    }

    /// <summary>The match's, the teams' and the member's replicated states.</summary>
    void registerMatchStateDelegates()
    {
        client.setClientStateDelegate(new ClientStateDelegate<GameModeMatchState>
        {
            created = access =>
            {
                matchState = access.state;
                hasMatchState = true;
            },
            reliableUpdateApplied = access => matchState = access.state,
            destroyed = _ => matchState = GameModeMatchState.defaultState,
        });
        client.setClientStateDelegate(new ClientStateDelegate<MatchTeamState>
        {
            created = access => matchTeamStatesByTeamIndex[access.clientSimulationState.id] = access.state,
            reliableUpdateApplied = access => matchTeamStatesByTeamIndex[access.clientSimulationState.id] = access.state,
            destroyed = access => matchTeamStatesByTeamIndex.Remove(access.clientSimulationState.id),
        });
        // There is no destroyed callback, since nothing is stored here: each new state is passed
        // straight on to Lua.
        client.setClientStateDelegate(new ClientStateDelegate<MemberPerformanceDetailsState>
        {
            created = access => handleSessionMemberPerformanceDetailsStateChanged(access.state),
            reliableUpdateApplied = access => handleSessionMemberPerformanceDetailsStateChanged(access.state),
        });
    }

    /// <summary>The states that have scene elements: debug bullets, vehicles, chaff clouds and missiles.</summary>
    void registerElementStateDelegates()
    {
        // No update callback is needed: SceneElementsPass reads each bullet's state and moves its
        // marker every frame.
        client.setClientStateDelegate(new ClientStateDelegate<DebugBulletState>
        {
            created = debugBulletCreated,
            destroyed = access =>
            {
                if (debugBulletElementsById.Remove(access.clientSimulationState.id, out var marker)) marker.destroy();
            },
        });
        client.setClientStateDelegate(new ClientStateDelegate<VehicleDebugState>
        {
            created = access =>
            {
                // The debug state is attached only if the vehicle's combined state can be found at
                // this moment.
                if (client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(access.clientSimulationState.id) is { } combined) combined.debugStateAccess = access;
            },
            destroyed = access =>
            {
                if (client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(access.clientSimulationState.id) is { } combined) combined.debugStateAccess = null;
            },
        });
        client.setClientStateDelegate(new ClientStateDelegate<VehicleState> { created = vehicleCreated, destroyed = vehicleDestroyed });
        client.setClientStateDelegate(new ClientStateDelegate<ChaffCloudState>
        {
            created = chaffCloudCreated,
            destroyed = access =>
            {
                if (chaffCloudElementsById.Remove(access.state.chaffCloudId, out var element)) element.destroy();
            },
        });
        client.setClientStateDelegate(new ClientStateDelegate<MissileState> { created = missileCreated, destroyed = missileDestroyed });
    }

    /// <summary>
    /// Registers a handler whose failure drops only its message: a message the handler cannot take (an unknown id, a
    /// value out of range) is logged, limited per kind, and the connection stays up for the messages after it.
    /// </summary>
    void registerGuarded<M>(Action<M> handler) where M : UdpMessage
    {
        // The message type's name serves both as the text in the log line and as the key of the
        // limiter.
        string kind = typeof(M).Name;
        client.messenger.registerMessageHandler<M>(message =>
        {
            // Covers what runs during the call itself. An action that deferToEventTime leaves in
            // the schedule runs after this block has been left, so its exceptions do not reach
            // this catch.
            try
            {
                handler(message);
            }
            catch (Exception e)
            {
                logRefusedMessage(kind, "Dropped server message " + kind + ": " + e.Message);
            }
        });
    }

    void logRefusedMessage(string kind, string line)
    {
        // Created at the first refusal and then kept, because a new limiter per call would forget
        // what was already logged.
        refusedMessageLogLimiter ??= new RepeatedLogLimiter(static () => ProcessTime.seconds);
        if (refusedMessageLogLimiter.allow(kind, "server", Debug.LogError)) Debug.LogError(line);
    }

    /// <summary>
    /// Runs the action when the client's clock reaches the event's time (at once when it has), if the event is then
    /// within the window the client shows; otherwise the fallback, if any. A time that is not a number, or more than
    /// <see cref="maxDeferredEventLead"/> ahead of the client's clock, is refused at once.
    /// </summary>
    void deferToEventTime(float eventTime, string kind, Action display, Action? whenNotDisplayed)
    {
        // The finite check is needed on its own, since a comparison with NaN is false and would
        // let it through. With the client at 20 s, an event at 21 s is accepted and one at 21.5 s
        // is refused.
        if (!float.IsFinite(eventTime) || eventTime - client.simulationTime > maxDeferredEventLead)
        {
            // Thrown synchronously, so the guard around the calling handler logs it and drops the
            // message; neither the display action nor the fallback runs.
            throw new InvalidOperationException("event time " + eventTime.ToString(CultureInfo.InvariantCulture) + " is not within "
                + maxDeferredEventLead.ToString(CultureInfo.InvariantCulture) + " s of the client's time "
                + client.simulationTime.ToString(CultureInfo.InvariantCulture) + " (" + kind + ")");
        }

        client.skyrendSharedSimulation.callAtSimulationTime(eventTime, kind, () =>
        {
            // The window is tested when the action runs, not on arrival. An event stamped 10 s
            // that arrives at 14 s is 4 s old and shown; arriving at 18 s it is 8 s old and takes
            // the fallback.
            if (shouldEventTimeBeDisplayed(eventTime)) display();
            else whenNotDisplayed?.Invoke();
        }, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
    }

    /// <summary>Whether an event of that time is shown: from 5 s before the client's time to 1 s after it, both ends included.</summary>
    public bool shouldEventTimeBeDisplayed(float eventTime) => eventTime >= client.simulationTime - 5f && eventTime <= client.simulationTime + 1f;

    /// <summary>
    /// Leaves the registries alone, as missileDestroyed removes the entries. An element may
    /// therefore be told of its end twice, once here and once when its state goes, and has to
    /// tolerate that.
    /// </summary>
    void missileIsGone(MissileExplodedEvent exploded)
    {
        if (missileElementsById.TryGetValue(exploded.missileId, out var element)) element.notifyMissileDestroyed();
        client.hudElement?.notifyMissileExploded(exploded);
    }

    /// <summary>
    /// Near-zero lengths are refused because normalizing them gives no usable rotation; the limit
    /// of 1e-6 on the squared length means a length of 0.001. Other scales are accepted: (0, 0, 0,
    /// 2) becomes (0, 0, 0, 1).
    /// </summary>
    static Quaternion checkedRotation(Quaternion rotation) =>
        float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W) && rotation.LengthSquared() > 1e-6f
            ? Quaternion.Normalize(rotation)
            : throw new InvalidOperationException("camera rotation is not a rotation");

    /// <summary>
    /// Rejects NaN and infinity but sets no limit on distance; the value is returned unchanged.
    /// </summary>
    static Vector3 checkedPosition(Vector3 position) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
            ? position
            : throw new InvalidOperationException("camera position is not finite");

    /// <summary>Hands the session member's new performance details to the Lua app.</summary>
    void handleSessionMemberPerformanceDetailsStateChanged(MemberPerformanceDetailsState newState)
    {
        using LuaTable details = newState.performanceDetails.toLuaTable(KotlinLuaRuntimeDriver.luaState);
        using LuaFunction function = client.lua.getFunction("handleSessionMemberPerformanceDetailsStateChangedFromNative");
        // The table and the function reference are both disposed when this method returns, after
        // the call has finished.
        function.invokeForResult(client.lua, newState.accountId, details);
    }

    void debugBulletCreated(ClientSimulationStateAccess<DebugBulletState> access)
    {
        int id = access.clientSimulationState.id;
        var state = access.state;
        var marker = new GameObjectElement(client.rootElement, name: "debug-bullet-state:" + id.ToString(CultureInfo.InvariantCulture),
            prefabPath: GameplayAssetPaths.current.debugBulletPrefab);
        // Without a scene object the marker is still registered below, so the destroyed callback
        // can find and release it.
        if (marker.gameObject is { } sceneObject)
        {
            foreach (var renderer in sceneObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                renderer.material.SetColor("_EmissionColor", new Engine.Color(0f, 1f, 0f, 1f));
            }

            // A bullet that is almost still has no direction to normalize, so it faces forward;
            // dividing by a zero length would give NaN.
            var look = state.velocity.Length() > 1e-5f ? Vector3.Normalize(state.velocity) : Vectors.forward;
            sceneObject.transform.SetPositionAndRotation(state.location, Rotations.LookRotation(look, Vectors.up));
            sceneObject.transform.localScale = new Vector3(0.1f);
        }

        debugBulletElementsById[id] = marker;
    }

    /// <summary>
    /// Gathers the companion states, builds the rig, registers the combined state and its element,
    /// and last adjusts the spectate target. The combined state must come before the element, which
    /// is constructed from it.
    /// </summary>
    void vehicleCreated(ClientSimulationStateAccess<VehicleState> access)
    {
        client.vehicleCreatedMessageMetric.beginTimeValue("vehicleCreated");
        int id = access.clientSimulationState.id;
        // This and the next three lookups need the vehicle's other states to exist already. A
        // missing one throws before any registry is touched, so no half-registered vehicle
        // remains.
        var reliable = client.getSimulationStateAccessOrNull<VehicleReliableState>(id) ?? throw new InvalidOperationException("no reliable state for vehicle " + id.ToString(CultureInfo.InvariantCulture));
        var staticAccess = client.getSimulationStateAccessOrNull<VehicleStaticState>(id) ?? throw new InvalidOperationException("no static state for vehicle " + id.ToString(CultureInfo.InvariantCulture));
        var uncontrolled = client.getSimulationStateAccessOrNull<VehicleUncontrolledState>(id) ?? throw new InvalidOperationException("no uncontrolled state for vehicle " + id.ToString(CultureInfo.InvariantCulture));
        var awareness = client.getSimulationStateAccessOrNull<VehicleAwarenessState>(id) ?? throw new InvalidOperationException("no awareness state for vehicle " + id.ToString(CultureInfo.InvariantCulture));
        var staticState = staticAccess.state;

        var vehicleInfo = client.skyrendSharedSimulation.resolveVehicleInfo(staticState.equipmentSet, id);
        // Null both for a vehicle without a parent id and for one whose parent has no combined
        // state at this moment.
        var parent = staticState.parentVehicleId is { } parentId ? client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(parentId) : null;
        // The same layer goes to the rig and to the controller element, so the two agree.
        int layer = staticState.useDetachedLayer ? client.clientDetachedPartsLayer : client.clientLayer;
        var locators = VehicleLocators.build(vehicleInfo, client.mutator, UnityIntegration.assetLoader, client.configContext, new RigBuildOptions
        {
            prefabOverridePath = checkedTemplateOverride(staticState.prefabOverridePath),
            maxHpOverride = staticState.maxHpOverride,
            shouldSpawnPilots = !staticState.noPilot,
            useNoVisualPrefab = SkyrendClientSettings.current.perfTest_disableAllVehicleObjects,
            useLod1Prefab = !SkyrendGraphicsSettings.current.highGeometryDetail,
            noModuleObjects = SkyrendClientSettings.current.perfTest_disableAllModuleObjects,
            layer = layer,
        });
        VehicleRigVisuals.add(locators, client.configContext, staticState.ownerAccountId ?? "", false, DecalRenderManagerSkins.instance);

        var combined = new CombinedVehicleState(id, parent, new VehicleStateAccesses(reliable, staticAccess, access, uncontrolled, awareness), vehicleInfo,
            client.simulationStateContext, locators, client.configContext);
        combinedVehicleStates.Add(combined);
        // Must change with the list, here and in vehicleDestroyed, so a reader can compare
        // versions to notice that the vehicles changed.
        combinedVehicleStatesVersion++;
        // Keeps the highest id whatever the order of arrival: with 12 stored, 9 leaves it in place
        // and 15 replaces it.
        if (staticState.ownerAccountId is { } owner
            && !(combinedVehicleStatesByAccountId.TryGetValue(owner, out var stored) && stored.id >= id))
        {
            combinedVehicleStatesByAccountId[owner] = combined;
        }

        var element = new VehicleControllerElement(client.rootElement, combined, client, layer);
        vehicleControllerElementsById[id] = element;
        vehicleControllerElements.Add(element);

        // The player's own living vehicle ends spectating, except in a replay. The empty check
        // matters because a null account id would equal the null owner of a vehicle that belongs
        // to nobody.
        if (!string.IsNullOrEmpty(client.accountId) && client.accountId == staticState.ownerAccountId && !combined.reliableState.isDead && !client.isReplay)
        {
            client.spectateTarget = null;
        }
        else if (client.spectateTarget is VehicleSpectateTarget spectated && spectated.combinedVehicleState.staticState.ownerAccountId is { } spectatedOwner
                 && spectatedOwner == staticState.ownerAccountId)
        {
            // The view follows the spectated owner to the new vehicle. A spectated vehicle without
            // an owner never matches, since its owner id must be non-null.
            client.spectateTarget = new VehicleSpectateTarget(combined);
        }

        client.vehicleCreatedMessageMetric.endTimeValue();
    }

    void vehicleDestroyed(ClientSimulationStateAccess<VehicleState> access)
    {
        int id = access.clientSimulationState.id;
        // Comes before the early return, so the shared simulation is told even when no element
        // exists for this id.
        client.skyrendSharedSimulation.notifyVehicleDestroyed(id);
        if (!vehicleControllerElementsById.Remove(id, out var element)) return;
        if (element.combinedVehicleState is { } combined)
        {
            combinedVehicleStates.Remove(combined);
            combinedVehicleStatesVersion++;
            // The entry goes only if it points to this vehicle: destroying 9 while the account's
            // entry holds 12 leaves 12 in place.
            if (combined.staticState.ownerAccountId is { } owner && combinedVehicleStatesByAccountId.TryGetValue(owner, out var stored) && stored == combined)
            {
                combinedVehicleStatesByAccountId.Remove(owner);
            }
        }

        // The dictionary held this element, so the list must too; a miss means the two have
        // drifted apart.
        if (!vehicleControllerElements.Remove(element)) throw new InvalidOperationException("Vehicle controller not removed: " + id.ToString(CultureInfo.InvariantCulture));
        element.destroy();
    }

    /// <summary>Template override paths refused so far, each logged once; bounded, since the paths come from the wire.</summary>
    readonly HashSet<string> refusedTemplateOverridePaths = new(StringComparer.Ordinal);

    /// <summary>
    /// Once 64 paths are remembered, further ones are still refused, but neither stored nor logged.
    /// </summary>
    const int maxLoggedRefusedTemplateOverridePaths = 64;

    /// <summary>
    /// The vehicle's template override, which comes from the wire or a replay, as long as the asset store would open
    /// it inside its content root; a refused one is logged once and the configuration's template is used instead.
    /// </summary>
    string? checkedTemplateOverride(string? path)
    {
        if (path == null) return null;
        try
        {
            // Called only for its check: the resolved result is discarded, and an
            // ArgumentException means refusal. The path is returned as it was given.
            AssetStore.resolvePath(path);
            return path;
        }
        catch (ArgumentException e)
        {
            // Add returns false for a path already in the set, which keeps a repeated path from
            // being logged again.
            if (refusedTemplateOverridePaths.Count < maxLoggedRefusedTemplateOverridePaths && refusedTemplateOverridePaths.Add(path))
            {
                Debug.LogError("Vehicle template override refused, using the configuration's template: " + e.Message);
            }

            return null;
        }
    }

    void chaffCloudCreated(ClientSimulationStateAccess<ChaffCloudState> access)
    {
        var state = access.state;
        if (chaffCloudElementsById.ContainsKey(state.chaffCloudId))
        {
            // Overwriting the entry would lose the first element, and the destroyed callback could
            // then no longer find it to destroy it.
            throw new InvalidOperationException("chaff cloud id " + state.chaffCloudId.ToString(CultureInfo.InvariantCulture) + " is already shown");
        }

        var element = new AreaEffectElement(
            string.Format(CultureInfo.InvariantCulture, "chaff-cloud-{0}-{1}", state.sourceVehicleId, state.simulationExpirationTime), false, client.rootElement,
            ClientGameplayAssetPaths.current.chaffCloud, access);
        if (element.gameObject is { } sceneObject)
        {
            sceneObject.transform.position = state.location;
            // The radius becomes a uniform scale: a radius of 30 gives (30, 30, 30).
            sceneObject.transform.localScale = new Vector3(state.radius);
        }

        chaffCloudElementsById[state.chaffCloudId] = element;
    }

    /// <summary>
    /// Takes one of three paths. A local placeholder gets just an element; a server missile gets
    /// registry entries and an element; a server missile that matches a placeholder gets registry
    /// entries now and takes over the placeholder's element after a delay.
    /// </summary>
    void missileCreated(ClientSimulationStateAccess<MissileState> access)
    {
        client.missileCreatedMessageMetric.beginTimeValue("missileCreated");
        int id = access.clientSimulationState.id;
        // While the client is creating a placeholder, the new state counts as local whatever its
        // createdByServer flag says.
        bool byServer = access.clientSimulationState.createdByServer && !client.isCreatingPlaceholderMissile;
        var config = client.getSimulationStateAccessOrNull<MissileConfigState>(id) ?? throw new InvalidOperationException("no config state for missile " + id.ToString(CultureInfo.InvariantCulture));
        var combined = new CombinedMissileState(id, access, config, client.configContext, client.skyrendSharedSimulation);

        if (byServer)
        {
            // Listed at once, even if the takeover of the element is delayed, so readers of these
            // lists see the server's missile from its creation.
            combinedMissileStates.Add(combined);
            // A lock-on-after-launch missile is listed even without a target id at launch.
            if (config.state.targetVehicleId.HasValue || combined.moduleConfig.sensorType == SensorType.LockOnAfterLaunch) combinedMissileStatesWithTarget.Add(combined);

            if (!string.IsNullOrEmpty(client.accountId) && config.state.firingAttackerInfo?.accountId == client.accountId)
            {
                int index = config.state.internalMissileIndex;
                client.pendingInternalMissileIndices.Remove(index);
                // Both lookups must succeed for a takeover. If no placeholder is mapped, or its
                // element is already gone, the code falls through and creates an ordinary element.
                if (client.localMissilePlaceholderIdsByInternalIndex.Remove(index, out int placeholderId) && missileElementsById.TryGetValue(placeholderId, out var placeholder))
                {
                    if (placeholder.combinedMissileState is { exists: true } placeholderState) placeholderState.isClientLocalPlaceholder = true;
                    // Until the delay ends, the element stays under the placeholder's id and
                    // missileElementsById has no entry for the server's id.
                    client.skyrendSharedSimulation.callAfterSimulationDelay(SkyrendClientGlobals.current.clientMissileStateOverrideDelay,
                        () => replacePlaceholder(placeholderId, placeholder, access, combined),
                        invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
                    client.missileCreatedMessageMetric.endTimeValue();
                    return;
                }
            }
        }

        var element = new MissileControllerElement(client.rootElement, combined, client, isLocalPlaceholder: !byServer, access.clientSimulationState);
        missileElementsById[id] = element;
        missileElements.Add(element);
        // Applied at once with zero elapsed time, so the element takes on its state without
        // waiting for the next frame's pass.
        element.applyState(client.frameData, 0f);
        client.missileCreatedMessageMetric.endTimeValue();
    }

    /// <summary>The server's copy of a missile the player launched takes over the placeholder's element, so no second element appears.</summary>
    void replacePlaceholder(int placeholderId, MissileControllerElement placeholder, ClientSimulationStateAccess<MissileState> serverAccess, CombinedMissileState serverCombined)
    {
        // The placeholder may have ended during the delay; then there is no state to carry over
        // and nothing is changed.
        if (placeholder.combinedMissileState is not { exists: true } placeholderState) return;
        combinedMissileStates.RemoveAll(missile => missile.id == placeholderId);
        combinedMissileStatesWithTarget.RemoveAll(missile => missile.id == placeholderId);
        // Done before the placeholder's states are destroyed below, so a missileDestroyed call for
        // the old id finds no element and cannot notify the one being reused.
        missileElementsById.Remove(placeholderId);

        var serverState = serverAccess.clientSimulationState;
        // The server's state starts from the placeholder's current one, so the missile continues
        // from where the player sees it. Both copies are set before the element is switched over
        // to them.
        serverState.state = placeholderState.state;
        serverState.currentUpdatedState = placeholderState.state;
        placeholder.replacePlaceholder(serverCombined, serverState);
        serverState.interpolationRate = serverCombined.config.clientInitialInterpolationRate;
        placeholder.placeholderWasReplaced();

        // Must follow the copying above, which still reads the placeholder's state.
        client.destroyLocalClientSimulationState<MissileState>(placeholderId);
        client.destroyLocalClientSimulationState<MissileConfigState>(placeholderId);
        // With placeholder id 900 and server id 42, key 900 was removed above and key 42 now leads
        // to the same element.
        missileElementsById[serverCombined.id] = placeholder;
    }

    void missileDestroyed(ClientSimulationStateAccess<MissileState> access)
    {
        int id = access.clientSimulationState.id;
        // Finds nothing for a placeholder, which was never added to these lists.
        combinedMissileStates.RemoveAll(missile => missile.id == id);
        combinedMissileStatesWithTarget.RemoveAll(missile => missile.id == id);
        if (!missileElementsById.Remove(id, out var element)) return;
        missileElements.Remove(element);
        // The element is notified rather than destroyed here, unlike a vehicle's; from this point
        // neither registry refers to it.
        element.notifyMissileDestroyed();
    }
}

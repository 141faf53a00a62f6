/*
 * Checks what the server builds from a spawn request, which states it announces and in what order,
 * and how the resulting record behaves afterwards. Most tests start a server, call spawnVehicle
 * and compare the record with the server's lists and simulation states; one goes through
 * spawnVehicleForLua. Special vehicles come from variant, which copies the Falcon's Lua config
 * under a new id, and special rigs from spawnFixture, which registers a small prefab tree and
 * spawns from it. Both need a started server. The last tests drive a record directly to check its
 * frame, its hit points and its upkeep per step.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    static VehicleEquipmentSet defaultFalcon(SkyrendNativeServerRealtimeSimulation server) =>
        SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(server.configContext.getConfig<VehicleConfig>("aircraft-falcon"), 0f);

    /// <summary>A variant of the Falcon with the Lua fields changed, which the app resolves with the Falcon's stats.</summary>
    VehicleConfig variant(SkyrendNativeServerRealtimeSimulation server, string configId, string changes)
    {
        // The copy is shallow: fields named in the changes are replaced, while nested tables stay
        // shared with the Falcon. The wrapped configById answers for the new id and passes others
        // to the function it replaced, so several variants can be stacked. The stats entry points
        // to the Falcon's own table, so a change to one would show in both.
        lua($$"""
            local context = OPTIONS.configContext
            local variant = {}
            for key, value in pairs(context:getConfigOrNullUntyped("aircraft-falcon")) do variant[key] = value end
            variant._config_id = "{{configId}}"
            for key, value in pairs({ {{changes}} }) do variant[key] = value end
            context:add(variant)
            local content = require("apps.skyrend.shared.SkyrendEquipmentContent")
            local stats = require("apps.skyrend.shared.SkyrendStatsContent")
            local configById = content.configById
            content.configById = function(id) if id == variant._config_id then return variant end return configById(id) end
            stats.aircraft[variant._config_id] = stats.aircraft["aircraft-falcon"]
            """);
        return server.configContext.getConfig<VehicleConfig>(configId);
    }

    /// <summary>
    /// The untyped holder gives access to the send multiplier and the serialization name whatever
    /// the state type. A state missing for the id comes back as null and fails at the caller's
    /// first use.
    /// </summary>
    static UntypedServerSimulationState holder<STATE>(SkyrendNativeServerRealtimeSimulation server, int id) where STATE : SimulationState =>
        (UntypedServerSimulationState)server.getSimulationStateAccessOrNull<STATE>(id)!;

    [Fact]
    public void ASpawnedAircraftHasItsFiveStatesItsRecordAndNothingDrawn()
    {
        var server = started();
        // forcePreTakeOff decides the start: with it this aircraft is already moving, while the
        // same Falcon spawned without it further down starts at rest.
        var record = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(0f, 500f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
            runtimeTags = ["escort"],
            aiOverrides = new ResolvedAiOverrides(),
            configuredScoreValueMultiplier = 2f,
        });
        int id = record.id;

        // One and the same record must be found by id, in the list and by its owner's account, so
        // a change made through one is seen through the others.
        Assert.Same(record, server.localVehicleStatesById[id]);
        Assert.Same(record, Assert.Single(server.localVehicleStates));
        Assert.Same(record, server.mostRecentLocalVehicleStatesByAccountId["bot-1"]);
        Assert.Equal(1, server.totalVehiclesSpawned);
        Assert.Equal(2f, record.configuredScoreValueMultiplier);
        Assert.Equal("server-vehicle:aircraft-falcon:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), record.containerSceneObject.name);
        // The true argument also searches inactive objects, so a renderer that was only switched
        // off would fail here as well.
        Assert.Empty(record.vehicleSceneObject.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Empty(record.vehicleSceneObject.GetComponentsInChildren<SubMeshRenderer>(true));
        Assert.NotNull(record.rigidbody);
        Assert.Equal(server.serverLayer, record.containerSceneObject.layer);

        // Runtime tags, the family's, then owner and team.
        var family = server.configContext.getConfig<VehicleConfig>("aircraft-falcon").tags;
        // Compared as sets, so the order does not count. The tag is player because the request
        // names an owner; a spawn without one gets npc.
        Assert.Equal(new[] { "escort" }.Concat(family).Append("player").Append("team1").ToHashSet(), record.tags);

        // Send multipliers: static and reliable every send, the uncontrolled state of a computer-flown vehicle × 6.
        Assert.Equal(
            [1, 6, 1, 1, 1],
            [holder<VehicleStaticState>(server, id).updatesPerSendMultiplier, holder<VehicleUncontrolledState>(server, id).updatesPerSendMultiplier,
                holder<VehicleReliableState>(server, id).updatesPerSendMultiplier, holder<VehicleAwarenessState>(server, id).updatesPerSendMultiplier,
                holder<VehicleState>(server, id).updatesPerSendMultiplier]);

        var staticState = server.getSimulationStateAccessOrNull<VehicleStaticState>(id)!.state;
        Assert.True(staticState.isAiControlled);
        Assert.Equal(("bot-1", 1), (staticState.ownerAccountId, staticState.teamIndex));
        var state = server.getSimulationStateAccessOrNull<VehicleState>(id)!.state;
        Assert.Equal(1f, state.fuelPercent);
        // Airborne start: forward at the starting speed.
        float startingSpeed = record.vehicleInfo.combinedVehicleOnlyStats.startingSpeed(0f);
        // Guards the next check: with a starting speed of 0 an aircraft at rest would pass it too.
        Assert.True(startingSpeed > 0f);
        // The spawn rotation is the identity, so forward is world +Z and the whole speed lies in
        // that component.
        Assert.Equal(new Vector3(0f, 0f, startingSpeed), state.velocity);
        Assert.Equal(state.location, record.transform.position);
    }

    /// <summary>The messages of one kind in the server's replay stream, in the order they were recorded.</summary>
    static List<MESSAGE> recordedMessages<MESSAGE>(SkyrendNativeServerRealtimeSimulation server, string serializationName) where MESSAGE : UdpMessage
    {
        // The stream opens with a 16-bit number and a header, which must be read in this order
        // before the first record. Strings are resolved through the server's outbound string
        // library, the one it sends with.
        var reader = new ExtendedBinaryReader(server.generateReplayDataForLua());
        reader.ReadInt16();
        ReplayHeader.readFrom(reader);
        var messages = new List<MESSAGE>();
        while (reader.remaining > 0)
        {
            var record = Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, server.outboundStringLibrary);
            // The record has been read in full by now, so skipping it leaves the reader at the
            // start of the next one. Only messages of the wanted kind are deserialized.
            if (record.messageSerializationName != serializationName) continue;
            messages.Add(Serialization.deserialize<MESSAGE>(record.serializedMessage, NativeSimulationGlobals.current.includeHeaderInUdpMessages, server.outboundStringLibrary));
        }

        return messages;
    }

    /// <summary>The state types of the recorded state announcements for one id, in the order they were recorded.</summary>
    static List<string> announcedStateTypes(SkyrendNativeServerRealtimeSimulation server, int id) =>
        recordedMessages<StateCreatedUdpMessage>(server, "sc").Where(created => created.id == id).Select(created => created.stateClassSerializationName!).ToList();

    [Fact]
    public void TheStaticStateIsAnnouncedFirstAndTheOtherFourOnceTheRecordExists()
    {
        // The order is read from the replay stream, so replays must be allowed.
        var server = started("OPTIONS.allowReplays = true");
        var record = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "test", null, 1));
        string name<STATE>() where STATE : SimulationState => holder<STATE>(server, record.id).stateClassSerializationName;
        // The list is exact: a state announced twice, missing or out of turn fails. The names come
        // from the holders, so renaming a serialization does not break the test.
        Assert.Equal([name<VehicleStaticState>(), name<VehicleUncontrolledState>(), name<VehicleAwarenessState>(), name<VehicleReliableState>(), name<VehicleState>()],
            announcedStateTypes(server, record.id));
    }

    [Fact]
    public void AnAircraftThatCanTakeOffStartsAtRestAndAPlayersUncontrolledStateSendsEveryOtherTime()
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "test", null, 2));
        Assert.Equal(Vector3.Zero, record.state.velocity);
        // The request carries no aiOverrides, and the multiplier is 2, against 6 for the
        // computer-flown aircraft of the first test.
        Assert.Equal(2, holder<VehicleUncontrolledState>(server, record.id).updatesPerSendMultiplier);
        Assert.Contains("npc", record.tags);
        Assert.Contains("team2", record.tags);
        // With a null owner there is no account to file the record under, so the lookup by account
        // stays empty.
        Assert.Empty(server.mostRecentLocalVehicleStatesByAccountId);
    }

    [Fact]
    public void AChildSpawnsAtItsLocatorInTheParentsFrameForTheParentsTeamOnTheDetachedLayer()
    {
        var server = started();
        // Two placements: the kestrel names its locator and must spawn, the falcon names none and
        // must be skipped with a log line.
        var config = variant(server, "aircraft-falcon-tug",
            """childPlacements = { { vehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped("aircraft-kestrel"), locatorName = "p_hstab_r" },"""
            + """ { vehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped("aircraft-falcon") } }""");
        // Turned and placed away from the origin: the child's place stays the locator's in the parent's own frame.
        var parent = server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f),
            new List<EquippedModInfo>(), new Vector3(100f, 500f, -40f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), "test", "bot-3",
            2)
        {
            isInvulnerable = true,
        });

        // A placement without a locator is skipped.
        Assert.Equal(2, server.localVehicleStates.Count);
        Assert.Contains("info: ChildVehiclePlacement locatorName is null on spawn:aircraft-falcon", serverLogs());
        // The parent is entered first, so the child stands at index 1.
        var child = server.localVehicleStates[1];
        var childStatic = child.combinedVehicleState.staticState;
        // The child takes the parent's team but not its owner: the parent belongs to bot-3, the
        // child's account stays null.
        Assert.Equal(("aircraft-kestrel", (int?)parent.id, null, 2), (child.vehicleConfig.configId, childStatic.parentVehicleId, childStatic.ownerAccountId,
            childStatic.teamIndex));
        Assert.True(childStatic.isInvulnerable && childStatic.useDetachedLayer && childStatic.isAiControlled);
        Assert.Same(AiProfiles.npc, child.resolvedAiOverrides!.aiOverrides.aiProfile);
        Assert.Equal(server.serverDetachedPartsLayer, child.containerSceneObject.layer);
        // p_tail (0, 0.4, -5.3) plus p_hstab_r (1.6, -0.2, -0.6); the kestrel has no spawn offsets.
        Assert.True(Vector3.Distance(new Vector3(1.6f, 0.2f, -5.9f), childStatic.initialLocation) < 1e-4f, childStatic.initialLocation.ToString());
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts; near 1 means nearly no turn.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, childStatic.initialRotation)) > 0.9999f, childStatic.initialRotation.ToString());
        Assert.Contains("npc", child.tags);
        Assert.DoesNotContain(child, server.mostRecentLocalVehicleStatesByAccountId.Values);
    }

    [Fact]
    public void TheSixtyFirstVehicleOfAMatchIsLoggedAsAnErrorAndStillSpawns()
    {
        var server = started();
        // Set by hand to save 59 spawns: the next vehicle is the sixtieth, which must pass
        // silently, and the one after it the sixty-first, which must be logged.
        server.totalVehiclesSpawned = 59;
        server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity, "sixtieth", null,
            1));
        Assert.DoesNotContain(logs, entry => entry.message.Contains("More total vehicles spawned than expected", StringComparison.Ordinal));
        // A few steps on, so the times have fractions.
        for (int i = 0; i < 7; i++) server.dispatchUpdate(1f / 60f, 1f / 60f);

        // The shipped loadout: several stations, each with its module.
        var record = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "one more", null, 1));
        // Single also proves that the line is written once for the spawn, not once per station or
        // state.
        string line = Assert.Single(logs, entry => entry.message.Contains("More total vehicles spawned than expected", StringComparison.Ordinal)).message;
        string id = record.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("More total vehicles spawned than expected: 61, configId = aircraft-falcon, vehicleId = " + id + ", ownerAccountId = , teamIndex = 1, equipment = ",
            line, StringComparison.Ordinal);
        Assert.Contains(", reason = one more, ", line, StringComparison.Ordinal);
        Assert.Same(record, server.localVehicleStatesById[record.id]);

        // The whole text as a format of its values writes it: every station's module and count, a missing owner as nothing,
        // the times as the invariant culture writes them.
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        var stations = record.combinedVehicleState.staticState.equipmentSet.equippedModuleInstancesByStationId;
        // With a single station the separator between the entries would never be put to the test.
        Assert.True(stations.Count > 1);
        string equipment = string.Join(", ", stations.Select(entry => entry.Key + ": " + entry.Value.configId + "/" + entry.Value.totalModuleCount.ToString(invariant)));
        // The expected text is built on its own from the live values, so it checks every field and
        // its order. The null owner formats as an empty string, which leaves a space and a comma
        // after the equals sign.
        string expected = string.Format(invariant,
            "configId = {0}, vehicleId = {1}, ownerAccountId = {2}, teamIndex = {3}, equipment = {4}, matchId = {5}, reason = {6}, sim time {7}, unscaled time {8}, frameCount {9}, totalVehiclesSpawn {10}",
            "aircraft-falcon", record.id, null, 1, equipment, server.matchId, "one more", server.simulationTime, server.unscaledSimulationTime, Time.frameCount, 61);
        // Only the end is compared, since the logged line may carry a prefix before the message.
        Assert.EndsWith("More total vehicles spawned than expected: 61, " + expected, line, StringComparison.Ordinal);
        // Confirms that the time has a fraction: seven steps of 1/60 s give about 0.117. A whole
        // number would look the same in every culture and prove nothing about the format.
        Assert.Contains(".", server.simulationTime.ToString(invariant), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingChildLocatorFailsWithItsTextAndLeavesNothingBehind()
    {
        var server = started();
        var config = variant(server, "aircraft-falcon-carrier",
            """childPlacements = { { vehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped("aircraft-kestrel"), locatorName = "loc_turret_missing" } }""");
        // Counted before the attempt, because the server may already hold states of its own that
        // must remain.
        int statesBefore = server.serverSimulationStatesByKey.Count;

        var failure = Assert.Throws<InvalidOperationException>(() => server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f),
            new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity, "test", "bot-3", 2)));

        Assert.Equal("Failed to find locator for name loc_turret_missing for on aircraft-falcon-carrier " + config.lowestPrefabPath
                     + " for child aircraft-kestrel", failure.Message);
        // The failed child must take its parent with it: no record is left in the list, by id or
        // by account, and the simulation states are back to their earlier count.
        Assert.Empty(server.localVehicleStates);
        Assert.Empty(server.localVehicleStatesById);
        Assert.Empty(server.mostRecentLocalVehicleStatesByAccountId);
        Assert.Equal(statesBefore, server.serverSimulationStatesByKey.Count);
    }

    [Fact]
    public void APlacementFromLuaSpawnsForItsTeamAtItsPositionAndForThePlayerGoesToTheTeamsFirstMember()
    {
        var server = started();
        // The placement sets forPlayer but names no account and no position, so the server has to
        // fill in both: the owner from the team's members and the place from its default.
        lua("""
            PLACEMENT = { vehiclePlacement = {
              vehicleEquipmentSet = require("apps.skyrend.shared.SkyrendLoadouts").equipmentSet("aircraft-kestrel"),
              teamIndex = 2, forPlayer = true, runtimeTags = { "wingman" },
            } }
            """);
        var reference = server.spawnVehicleForLua((NLua.LuaTable)luaValue("PLACEMENT")!);
        var record = reference.localVehicleState;

        Assert.Same(record, server.localVehicleStatesById[record.id]);
        Assert.Equal(("bot-3", 2), (record.ownerAccountId, record.teamIndex));
        Assert.Contains("wingman", record.tags);
        // Without a scripted position: 1000 m up, unturned, already flying.
        Assert.Equal(new Vector3(0f, 1000f, 0f), record.state.location);
        Assert.NotEqual(Vector3.Zero, record.state.velocity);
    }

    /// <summary>
    /// A key in the asset store, not a file on disk: fixtureTemplate registers a generator under it
    /// that hands out the tree.
    /// </summary>
    const string fixtureTemplatePath = "fixtures/server-vehicle.prefab";

    // A fuselage drawn by a mesh and a sub-mesh renderer with an engine sound, a wing with an exhaust particle system,
    // a vapour trail, a guide line and a multi-material renderer; every node has a collider.
    static string fixtureTemplate()
    {
        GameObject root = new("fixture");
        GameObject fuselage = child("p_fuselage", root, Vector3.Zero);
        fuselage.AddComponent<MeshRenderer>();
        fuselage.AddComponent<SubMeshRenderer>();
        fuselage.AddComponent<AudioSource>();
        GameObject wing = child("p_wing_l", root, new Vector3(-3f, 0f, 0f));
        wing.AddComponent<SubMeshRenderer_MultipleMaterials>();
        child("fx_exhaust", wing, new Vector3(0f, 0f, -4f)).AddComponent<ParticleSystem>();
        child("fx_guide", wing, new Vector3(0f, 0f, -5f)).AddComponent<LineRenderer>();
        child("fx_vapour", wing, new Vector3(-1f, 0f, 0f)).AddComponent<TrailRenderer>();
        // Registers the tree built by this call, so it must run before the spawn asks for the
        // path. A later call puts a new tree under the same path.
        AssetStore.registerGenerator(fixtureTemplatePath, _ => root);
        return fixtureTemplatePath;

        static GameObject child(string name, GameObject parent, Vector3 position)
        {
            var node = new GameObject(name);
            node.transform.SetParent(parent.transform, false);
            node.transform.localPosition = position;
            // The collider marks the node: the test finds surviving nodes by their box colliders,
            // so one whose drawing component was left out can still be recognised.
            node.AddComponent<BoxCollider>().size = Vector3.One;
            return node;
        }
    }

    /// <summary>
    /// Always spawns for team 2, with no owner unless one is given. The template is registered
    /// while the request is being built, and so before spawnVehicle runs.
    /// </summary>
    ServerLocalVehicleState spawnFixture(SkyrendNativeServerRealtimeSimulation server, VehicleConfig config, Vector3 location, Quaternion rotation,
        string? owner = null) =>
        server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f), new List<EquippedModInfo>(),
            location, rotation, "test", owner, 2)
        {
            templateOverridePath = fixtureTemplate(),
        });

    [Fact]
    public void TheRecordCarriesTheRigInANamedContainerWithABodyAndNothingDrawn()
    {
        var server = started();
        var record = spawnFixture(server, server.configContext.getConfig<VehicleConfig>("aircraft-falcon"), Vector3.Zero, Quaternion.Identity, "bot-3");
        GameObject vehicle = record.vehicleSceneObject;

        Assert.Equal("bot-3", record.ownerAccountId);
        Assert.Same(record.transform, vehicle.transform.parent);
        Assert.Same(record.containerSceneObject.transform, record.transform);
        // The vehicle sits unmoved inside its container. Place and rotation belong to the
        // container alone, so they are not applied twice.
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (vehicle.transform.localPosition, vehicle.transform.localRotation, vehicle.transform.localScale));
        Assert.Equal(vehicle.layer, record.containerSceneObject.layer);

        // Nothing drawn or heard was ever built; every node and collider of the template is there.
        Assert.Empty(record.containerSceneObject.GetComponentsInChildren<Renderer>(true));
        Assert.Empty(record.containerSceneObject.GetComponentsInChildren<ParticleSystem>(true));
        Assert.Empty(record.containerSceneObject.GetComponentsInChildren<AudioSource>(true));
        Assert.Empty(record.containerSceneObject.GetComponentsInChildren<IPresentationComponent>(true));
        string[] nodes = ["p_fuselage", "p_wing_l", "fx_exhaust", "fx_guide", "fx_vapour"];
        // Filters the expected names by what is found, so a lost node shows up in the failure
        // message by name.
        Assert.Equal(nodes, nodes.Where(name => vehicle.GetComponentsInChildren<BoxCollider>(true).Any(box => box.gameObject.name == name)));

        // Kinematic and without gravity: physics forces do not move the body, so the vehicle's
        // state decides where it is.
        Assert.True(record.rigidbody!.isKinematic);
        Assert.False(record.rigidbody.useGravity);
        Assert.Same(record.collisionHandler, record.containerSceneObject.GetComponent<CollisionHandler>());
        Assert.Same(record.combinedVehicleState, record.containerSceneObject.GetComponent<VehicleInfoComponent>()!.combinedVehicleState);
        Assert.Equal(60f, record.todoBoundsRadius);
        Assert.Null(record.flameOutState);
        Assert.Same(record, record.luaReference.localVehicleState);
        var tagTable = record.tagsLuaTableSet!;
        // Lua reads a missing key as nil, which arrives here as null. The owner bot-3 makes it
        // player, so npc must be absent.
        Assert.Equal((true, true, null), (tagTable["player"], tagTable["team2"], tagTable["npc"]));
    }

    [Theory]
    [InlineData("Turret", 50f)]
    [InlineData("InternalTurret", 50f)]
    [InlineData("Ship", 250f)]
    public void SimpleMovementVehiclesHaveNoBodyAndTheirOwnBoundsRadius(string targetType, float radius)
    {
        var server = started();
        // The target type is part of the id, so each case gets a config of its own. The changes
        // are Lua text, in which the doubled braces stand for single ones.
        var config = variant(server, "fx-simple-" + targetType, $"usesSimpleMovement = true, targetType = {{ name = \"{targetType}\" }}");
        var record = spawnFixture(server, config, Vector3.Zero, Quaternion.Identity);
        Assert.Null(record.rigidbody);
        // Looks at the container as well as the record, so a body that was built but not recorded
        // would be found.
        Assert.Null(record.containerSceneObject.GetComponent<Rigidbody>());
        Assert.Equal(radius, record.todoBoundsRadius);
        Assert.Null(record.state.aircraftState);
    }

    [Fact]
    public void TheContainerFollowsTheStateAndMeasuresPointsInItsFrameUntilItIsDestroyed()
    {
        // Turned 90 degrees to the right about the up axis: the vehicle's forward (+Z) points along world +X.
        var server = started();
        var record = spawnFixture(server, server.configContext.getConfig<VehicleConfig>("aircraft-falcon"), new Vector3(10f, 20f, 30f), Rotations.Euler(0f, 90f, 0f));

        Assert.Equal(new Vector3(10f, 20f, 30f), record.transform.position);
        Assert.True(Quaternion.Dot(Rotations.Euler(0f, 90f, 0f), record.transform.rotation) > 0.99999f);
        // 5 m along world +X is 5 m ahead of the vehicle; 2 m along world +Z is 2 m to its left.
        assertNear(new Vector3(0f, 0f, 5f), record.getRelativeSceneLocation(new Vector3(15f, 20f, 30f)));
        // Less the vehicle's place the point is (0, 1, 2). After the 90-degree turn the vehicle's
        // right points along world -Z, so 2 along +Z becomes -2 on its x axis and the height of 1
        // stays.
        assertNear(new Vector3(-2f, 1f, 0f), record.getRelativeSceneLocation(new Vector3(10f, 21f, 32f)));

        // Destroying only marks the container as pending, and the vehicle is still its child, so
        // both go together.
        record.onDestroyed();
        Assert.True(record.containerSceneObject.isDestroyPending);
        Assert.Same(record.transform, record.vehicleSceneObject.transform.parent);
    }

    /// <summary>
    /// Turning a point with floats leaves small rounding errors, so a distance below 0.0001 counts
    /// as equal.
    /// </summary>
    static void assertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void HealingAndDamageOverTimeReachTheCoreInWholeHitPoints()
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "test", null, 1));
        var combined = record.combinedVehicleState;
        int maxHp = combined.getMaxHp();
        // Takes 10 points off first, since healing at full hit points would have no room to show.
        combined.adjustCoreHp(-10);

        // 0.3 per step: 0.3, 0.6, 0.9, then 1.2 heals 1 and carries 0.2.
        var hp = new List<int>();
        for (int step = 0; step < 4; step++)
        {
            record.applyPassiveHpChange(0.3f);
            hp.Add(combined.getCoreHp());
        }

        Assert.Equal([maxHp - 10, maxHp - 10, maxHp - 10, maxHp - 9], hp);
        Assert.Equal(0.2f, record.partialHPAmount, 4);
        Assert.False(combined.reliableState.takingDamageOverTime);

        // The carried 0.2 less 0.5 gives -0.3. No whole point is lost yet, but the flag for damage
        // over time is set at once.
        record.applyPassiveHpChange(-0.5f);
        Assert.Equal((maxHp - 9, true), (combined.getCoreHp(), combined.reliableState.takingDamageOverTime));
        Assert.Equal(-0.3f, record.partialHPAmount, 4);

        // A change of at most 0.001 is ignored and clears the flag.
        record.applyPassiveHpChange(0.001f);
        Assert.Equal((-0.3f, false), ((float)Math.Round(record.partialHPAmount, 4), combined.reliableState.takingDamageOverTime));

        // Damage over time stops at 1 hit point; what is beyond is dropped, not carried.
        record.applyPassiveHpChange(-(maxHp + 5.5f));
        Assert.Equal(1, combined.getCoreHp());
        Assert.InRange(record.partialHPAmount, -1f, 1f);
    }

    [Fact]
    public void TheStepsUpkeepRewritesTheModStatesAndFollowsTheEngineFlameOut()
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "test", null, 1));
        var combined = record.combinedVehicleState;
        // The chance is a global setting that other tests read too, so it is put back in the
        // finally block even if an assertion fails.
        float saved = SkyrendServerGlobals.current.flameOutPercentChancePerCheck;
        try
        {
            // With the chance at 1 and the time since the last check already at 1 s, the next step
            // of 0.1 s is expected to carry out a check with a certain result. The state is set by
            // hand, as the test must not rely on the spawn to create one.
            SkyrendServerGlobals.current.flameOutPercentChancePerCheck = 1f;
            record.flameOutState = new LocalFlameOutState { timeSinceLastCheck = 1f };
            combined.modifyState(state =>
            {
                // The engine must have no fuel while the afterburner is in full use for the
                // flame-out to show.
                state.fuelPercent = 0f;
                state.afterburnerPercent = 1f;
            });

            var uncontrolledBefore = combined.uncontrolledState;
            record.update(0.1f);
            // The step puts a new state object in place of the old one, so a reference taken
            // before an update does not show what came after.
            Assert.NotSame(uncontrolledBefore, combined.uncontrolledState);
            Assert.True(combined.reliableState.isAfterburnerFlamedOut);

            combined.modifyState(state => state.fuelPercent = 1f);
            // Fuel alone ends the flame-out within one step; both the sent flag and the local
            // record must clear.
            record.update(0.1f);
            Assert.False(combined.reliableState.isAfterburnerFlamedOut);
            Assert.False(record.flameOutState.isFlamedOut);
        }
        finally
        {
            SkyrendServerGlobals.current.flameOutPercentChancePerCheck = saved;
        }
    }
}

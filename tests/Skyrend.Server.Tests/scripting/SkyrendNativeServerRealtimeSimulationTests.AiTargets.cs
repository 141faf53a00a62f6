/*
 * Places bots in a started server and checks which enemy they score highest and choose, and how
 * they then steer, drop flares and fire. The scoring tests build an AiContext with scoringContext
 * and call AiUtils directly, so a single choice can be examined without stepping the simulation.
 * The flight tests hand the bots to fly, or run the server's own gameplay step, and judge what was
 * recorded on the way. A bot's memory belongs to the server, so contexts built for the same bot
 * share it, and a test that needs an unused memory must replace or reset it. Where random draws
 * matter, the generator is seeded before the server is started.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>How bots score and choose targets, and the flights that follow from it.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// The vehicle list and the locks are taken at the moment of the call, so spawn the vehicles
    /// first: one added later is missing from both. The plan is new and empty, but the memory is
    /// the one the server keeps for this bot, so changes made through one context show in the next.
    /// </summary>
    AiContext scoringContext(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState bot, AiOverrides aiOverrides) => new()
    {
        combinedVehicleStates = server.localVehicleStates.Select(record => record.combinedVehicleState).ToList(),
        sharedSimulation = server.skyrendSharedSimulation,
        aiPlan = new AiPlan(),
        aiState = server.getOrAddVehicleAiState(bot),
        aiOverrides = aiOverrides,
        combinedVehicleState = bot.combinedVehicleState,
        vehicleSimulationCenter = bot.combinedVehicleState.resolveCenter(),
        safeDivisorSpeed = bot.state.velocity.Length(),
        potentialLocks = locksFor(server, bot),
    };

    /// <summary>
    /// Null means the target is excluded, not that it scores low. The empty ally list keeps
    /// crowding out of the score, and Single throws unless exactly one lock points at the target.
    /// </summary>
    float? scoreOf(SkyrendNativeServerRealtimeSimulation server, AiContext context, ServerLocalVehicleState target) =>
        AiUtils.getTargetScore(server, context, context.potentialLocks.Single(l => l.vehicleId == target.id), []);

    [Fact]
    public void TargetPreferencesRankByTheFirstMatchingFilterAndExcludeTargetsNoneMatches()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        // The four stand side by side, 10 apart and 2000 ahead, and differ otherwise only in their
        // tag, so the tag decides the ranking.
        var targets = new[] { "first", "second", "third", "none" }
            .Select((tag, i) => botFalcon(server, new Vector3(i * 10f, 3000f, 2000f), Quaternion.Identity, 2, "bot-3", tags: [tag])).ToList();
        var context = scoringContext(server, bot, overrides("""
            targetPreferences = { { tagFilter = { allTags = { "first" } } }, { tagFilter = { allTags = { "second" } } },
              { tagFilter = { allTags = { "third" } } } },
            """));

        var scores = targets.Select(target => scoreOf(server, context, target)).ToList();

        // The fourth target carries a tag that none of the three filters names, so it gets no
        // score at all.
        Assert.Null(scores[3]);
        // The order of the filters is the rank. The first is worth thirty million points and the
        // third ten million, so the ratio checked next is 10000100 / 30000100, about 0.333, with
        // one percent of leeway for the slightly different positions.
        Assert.True(scores[0] > scores[1] && scores[1] > scores[2], string.Join(", ", scores));
        // The third filter's ten million points, less the distance and aspect factors, which are alike for all four.
        Assert.InRange(scores[2]!.Value / scores[0]!.Value, 10000100f / 30000100f * 0.99f, 10000100f / 30000100f * 1.01f);
    }

    // A bot's decisions share one decision object and its context: begun again after a full decision, it holds what a
    // new one begun with the same inputs holds, field by field, so nothing of the last decision leaks into the next.
    [Fact]
    public void ABotsDecisionBegunAgainHoldsWhatANewOneHolds()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        botFalcon(server, new Vector3(0f, 3000f, 1500f), Quaternion.Identity, 2, "bot-3");
        var aiState = server.getOrAddVehicleAiState(bot);
        var vehicles = server.localVehicleStates.Select(record => record.combinedVehicleState).ToList();
        var locks = locksFor(server, bot);
        var plan = new AiPlan();
        var resolved = new ResolvedAiOverrides { aiOverrides = new AiOverrides() };
        List<CombinedMissileState> missiles = [], guided = [];
        // Both decisions are begun with the very same lists, plan and memory objects. That matters
        // because the comparison below goes by Equals, which for a list means the same instance:
        // building the inputs anew here would report differences that are not leaks.
        void begin(AircraftAiUpdate update) => update.begin(server, new AiTurn
        {
            simulationTime = server.simulationTime, localVehicleState = bot, potentialLocks = locks, combinedMissileStates = missiles,
            combinedVehicleStates = vehicles, inFlightMissilesNeedingGuidance = guided, aiState = aiState, sendAiDebugInfo = null,
            disableShooting = false, aiPlan = plan, resolvedAiOverrides = resolved,
        }, 0.2f);
        // Made on first use and reading the running decision's fields: kept on purpose.
        string[] keptOnPurpose = ["collisionDetectionVehicleFilter", "potentialLockValidity", "context"];
        // Reflection brings a newly added private field into the comparison by itself. One that is
        // meant to outlive a decision has to be named in the list above, or this test fails.
        var fields = typeof(AircraftAiUpdate).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            .Where(field => !keptOnPurpose.Contains(field.Name)).ToList();
        // Each decision owns its own context object, so the two would differ by reference; the
        // context is therefore left out above and its public fields are compared one by one.
        var contextFields = typeof(AiContext).GetFields();
        List<string> differences(AircraftAiUpdate a, AircraftAiUpdate b) =>
        [
            .. fields.Where(field => !Equals(field.GetValue(a), field.GetValue(b))).Select(field => field.Name),
            .. contextFields.Where(field => !Equals(field.GetValue(a.context), field.GetValue(b.context))).Select(field => "context." + field.Name),
        ];

        var used = new AircraftAiUpdate();
        begin(used);
        used.run();
        // Begun only after the other has run, so that both start from the bot's memory as that run
        // left it.
        var fresh = new AircraftAiUpdate();
        begin(fresh);
        // Guards the test itself: unless the run changed more than ten fields, finding no
        // differences after the second begin would prove little.
        Assert.True(differences(used, fresh).Count > 10, string.Join(", ", differences(used, fresh)));
        var context = used.context;
        begin(used);

        Assert.Empty(differences(used, fresh));
        // The context is refilled in place, not replaced, so whoever holds it sees the next
        // decision's values.
        Assert.Same(context, used.context);
    }

    // Each awareness update of a bot collects the enemies it sees in a set kept for the next update: an enemy no
    // longer among the locks is forgotten at the next update, however recently it was seen.
    [Fact]
    public void ABotForgetsAnEnemyItNoLongerSeesAtItsNextAwarenessUpdate()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var kept = botFalcon(server, new Vector3(0f, 3000f, 1000f), Quaternion.Identity, 2, "bot-3");
        var gone = botFalcon(server, new Vector3(0f, 3000f, 2000f), Quaternion.Identity, 2, "bot-3");
        var context = scoringContext(server, bot, new AiOverrides());
        context.aiDeltaTimeSeconds = 0.4f;
        // This reference is read again after the second update, so the test also requires that the
        // update edits this map and does not put a new one in its place.
        var awareness = context.aiState.aiAwarenessStatesByVehicleId;

        AiUtils.updateAiAwareness(context);
        Assert.Equal([kept.id, gone.id], awareness.Keys.Order());

        // Taking away the lock is what makes the enemy unseen; the vehicle itself is still alive
        // and still in the context's vehicle list.
        context.potentialLocks = context.potentialLocks.Where(l => l.vehicleId == kept.id).ToList();
        // The simulation time does not move between the two updates, so the next one is made due
        // by setting its time into the past.
        context.aiState.nextAwarenessUpdateTime = -1f;
        AiUtils.updateAiAwareness(context);

        Assert.Equal([kept.id], awareness.Keys);
        // Two updates of 0.4 s bring the build-up to 0.8, which shows that the kept enemy's entry
        // was carried over: one made anew would have lost the first 0.4.
        Assert.Equal(0.8f, awareness[kept.id].awarenessBuildUp, 5);
        Assert.Empty(context.aiState.awarenessSeenBeingBuilt);
    }

    // The allies' crowding and the heading only lower a score, so a target whose score without them, or with the
    // allies' shares summed so far, cannot beat the best so far is passed over before the rest is worked out: every
    // answer that could win is the full score to the bit, and the choice is the one the full scores make.
    [Fact]
    public void ATargetPassedOverBeforeItsCrowdingIsOneWhoseFullScoreCouldNotHaveWon()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        // Turns about the vertical axis. Zero faces +Z, the way the bot looks, 90 faces +X and 180
        // looks back along -Z.
        Quaternion yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        // The positions in this list are used below: the allies are placed around index 0, and
        // index 5 is made the stalled target.
        var targets = new List<ServerLocalVehicleState>
        {
            botFalcon(server, new Vector3(0f, 3000f, 1500f), Quaternion.Identity, 2, "bot-3"), // ahead, crowded by the allies below
            botFalcon(server, new Vector3(400f, 3000f, 2500f), yaw(180f), 2, "bot-3"), // ahead, facing the bot
            botFalcon(server, new Vector3(-3000f, 3000f, 100f), yaw(90f), 2, "bot-3"), // abeam
            botFalcon(server, new Vector3(0f, 3000f, -2000f), Quaternion.Identity, 2, "bot-3"), // behind
            botFalcon(server, new Vector3(0f, 3200f, 9000f), Quaternion.Identity, 2, "bot-3"), // far
            botFalcon(server, new Vector3(200f, 2900f, 1600f), Quaternion.Identity, 2, "bot-3"), // beside the first, the stalled one
            botFalcon(server, new Vector3(0f, 3000f, -20000f), Quaternion.Identity, 2, "bot-3"), // beyond every ally's reach: no crowding at all
        };
        var first = targets[0].combinedVehicleState.resolveCenter();
        // The order counts: the borders tried below are scores over the first k of these allies,
        // taken as the sum runs along the list.
        var allies = new List<CombinedVehicleState>
        {
            botFalcon(server, first + new Vector3(0f, 0f, -600f), Quaternion.Identity, 1, "bot-2").combinedVehicleState, // on the first target
            botFalcon(server, first + new Vector3(300f, 0f, -500f), yaw(-30f), 1, "bot-2").combinedVehicleState,
            botFalcon(server, first + new Vector3(0f, 0f, 800f), Quaternion.Identity, 1, "bot-2").combinedVehicleState, // facing away from it
            botFalcon(server, new Vector3(0f, 3000f, 30000f), yaw(180f), 1, "bot-2").combinedVehicleState, // too far to count
            botFalcon(server, new Vector3(60f, 3000f, 0f), Quaternion.Identity, 1, "bot-2", playerFlown: true).combinedVehicleState, // a human wingman
        };
        // A crowd in a ring about the first target, every third facing away: the crowding is summed over many shares,
        // and a walk cut part of the way along must still leave every score that could win.
        for (int i = 0; i < 9; i++)
        {
            // The offset points backwards along the ally's own heading, so without the extra half
            // turn it faces the target's side of the ring. For i = 4 it is 2100 behind and 150 up,
            // turned by 160 degrees; i = 2, 5 and 8 get the further 180 and look away.
            Vector3 offset = Vector3.Transform(new Vector3(0f, 150f * (i % 3), -700f - 350f * i), yaw(40f * i));
            allies.Add(botFalcon(server, first + offset, yaw(40f * i + (i % 3 == 2 ? 180f : 0f)), 1, "bot-2").combinedVehicleState);
        }

        // These counts keep the test from passing emptily: at the end each must be above zero, so
        // that the shortcut, the crowding and the uncrowded case have all really occurred.
        int passedOver = 0, loweredByCrowding = 0, uncrowdedAtAll = 0;
        foreach (var profile in new[] { new AiProfile(0f, 0f), new AiProfile(0.5f, 0.5f) })
        {
            var context = scoringContext(server, bot, new AiOverrides(profile));
            context.aiState.stalledTargetId = targets[5].id;
            // The clock stands still in this test, so an end 10 s ahead keeps the target stalled
            // for all the scores below.
            context.aiState.stalledTargetUntil = server.simulationTime + 10f;
            // Kept in the order of the targets, so one index serves the locks, the full scores and
            // the uncrowded ones.
            var locks = targets.Select(target => context.potentialLocks.Single(l => l.vehicleId == target.id)).ToList();
            // Called without a score to beat, which gives the complete score that the shortened
            // answers are measured against.
            var fullScores = locks.Select(l => AiUtils.getTargetScore(server, context, l, allies)).ToList();
            var uncrowded = locks.Select(l => AiUtils.getTargetScore(server, context, l, [])).ToList();
            Assert.All(fullScores, score => Assert.NotNull(score));
            loweredByCrowding += fullScores.Where((score, i) => score < uncrowded[i]).Count();
            uncrowdedAtAll += fullScores.Where((score, i) => score == uncrowded[i]).Count();

            foreach (var (potentialLock, index) in locks.Select((l, i) => (l, i)))
            {
                float full = fullScores[index]!.Value;
                // Crowding can only lower a score, so the score without allies is the upper limit
                // of the full one.
                float bound = uncrowded[index]!.Value;
                // The borders: the full score itself (a tie never wins), a float either side of it, of the uncrowded score
                // and of the score the allies up to each one in their order would leave, a best far above and far below,
                // and a NaN best (which no score beats).
                var byFirstAllies = Enumerable.Range(1, allies.Count).Select(k => AiUtils.getTargetScore(server, context, potentialLock, allies[..k])!.Value);
                // Ten fixed borders and three for each of the 14 allies make 52 scores to beat for
                // each target and profile.
                float[] toBeat = [full, MathF.BitDecrement(full), MathF.BitIncrement(full), MathF.BitDecrement(bound), bound, MathF.BitIncrement(bound),
                    full * 0.5f, bound * 4f, 0f, float.NaN,
                    .. byFirstAllies.SelectMany(score => new[] { MathF.BitDecrement(score), score, MathF.BitIncrement(score) })];
                foreach (float best in toBeat)
                {
                    float? answer = AiUtils.getTargetScore(server, context, potentialLock, allies, best);
                    // A comparison with NaN is false, so a NaN best goes to the other branch.
                    // There the check is !(a > best) and not a <= best, because the latter would
                    // be false for NaN and fail a correct answer.
                    if (full > best)
                    {
                        // Compared by bits, not within a tolerance: the walk with a score to beat
                        // must add up the same numbers in the same order as the full one.
                        Assert.True(answer is { } a && BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(full),
                            $"target {index}, best {best:R}: {answer:R} against the full {full:R}");
                    }
                    else
                    {
                        Assert.True(answer is not { } a || !(a > best), $"target {index}, best {best:R}: {answer:R} would win");
                    }

                    if (answer == null) passedOver++;
                }
            }

            // The choice over every target is the first best of the full scores, in the vehicles' order.
            int? expected = null;
            float expectedScore = 0f;
            // Going through the ids in ascending order with a strict comparison leaves a tie with
            // the lower id, so the order is part of the expected answer.
            foreach (var (potentialLock, score) in locks.Zip(fullScores).OrderBy(pair => pair.First.vehicleId))
            {
                if (expected == null || score > expectedScore) (expected, expectedScore) = (potentialLock.vehicleId, score!.Value);
            }

            context.potentialLocks = locks;
            context.combinedVehicleStates = [bot.combinedVehicleState, .. locks.Select(l => l.combinedVehicleState), .. allies];
            // The memory is shared by both profiles' contexts, so it is marked as never having
            // chosen; otherwise the first profile's choice could sway the second.
            context.aiState.hasEverCheckedTarget = false;
            Assert.Equal(expected, AiUtils.resolveTarget(server, context, static _ => true, null)?.vehicleId);
        }

        Assert.True(passedOver > 0 && loweredByCrowding > 0 && uncrowdedAtAll > 0,
            $"{passedOver} passed over, {loweredByCrowding} lowered by crowding, {uncrowdedAtAll} not crowded at all");
    }

    // Every bot's target choices share the server's lists of valid locks, allies and ally views: a later choice among
    // other locks and allies picks what a bot that never chose before picks, and leaves the lists empty.
    [Fact]
    public void ABotsNextTargetChoiceIsNotSwayedByItsLastOne()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var near = botFalcon(server, new Vector3(0f, 3000f, 1000f), Quaternion.Identity, 2, "bot-3");
        var far = botFalcon(server, new Vector3(0f, 3000f, 4000f), Quaternion.Identity, 2, "bot-3");
        botFalcon(server, new Vector3(50f, 3000f, 0f), Quaternion.Identity, 1, "bot-2");
        // A bot of the beginner-friendly pool weighs its targets on every choice.
        var aiOverrides = new AiOverrides(new AiProfile(0.5f, 0.5f));
        var context = scoringContext(server, bot, aiOverrides);
        // This first choice fills the bot's memory and the shared lists with the near enemy, which
        // the second choice must not be swayed by.
        Assert.Equal(near.id, AiUtils.resolveTarget(server, context, static _ => true, null)?.vehicleId);

        // The near enemy goes from the locks and from the vehicles alike, while the bot's memory
        // of having chosen it stays.
        context.potentialLocks = context.potentialLocks.Where(l => l.vehicleId != near.id).ToList();
        context.combinedVehicleStates = context.combinedVehicleStates.Where(v => v.id != near.id).ToList();
        var chosen = AiUtils.resolveTarget(server, context, static _ => true, null);

        var freshContext = scoringContext(server, bot, aiOverrides);
        // scoringContext hands back the used memory, so a new one is put in to stand for a bot
        // that has not chosen before.
        freshContext.aiState = new AiState();
        freshContext.potentialLocks = context.potentialLocks;
        freshContext.combinedVehicleStates = context.combinedVehicleStates;
        Assert.Equal(far.id, chosen?.vehicleId);
        Assert.Equal(AiUtils.resolveTarget(server, freshContext, static _ => true, null)?.vehicleId, chosen?.vehicleId);
        // The lists belong to the server, not to a bot, so anything left in them would reach the
        // next bot's choice.
        var scratch = ((AiPilotServer)server).targetChoiceScratch;
        Assert.Empty(scratch.validLocks);
        Assert.Empty(scratch.allies);
    }

    [Fact]
    public void AHighlightedTargetScoresFiftyMoreAndDoubleAndBeginnerFriendlyBotsSpareFreshPlayers()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var player = botFalcon(server, new Vector3(0f, 3000f, 2000f), Quaternion.Identity, 2, "bot-3", playerFlown: true);
        var plain = scoringContext(server, bot, new AiOverrides());
        float before = scoreOf(server, plain, player)!.Value;

        server.matchServerState!.modifyState(match =>
        {
            var changed = match.copy();
            changed.highlightedVehicleIds = [player.id];
            return changed;
        });

        // 100 points of the default role, 150 when highlighted, and doubled.
        Assert.Equal(3f, scoreOf(server, plain, player)!.Value / before, 4);

        // round(2 × 0.75) = 2 kills spare a player, round(2 × 0.25) = 0 none.
        var gentle = scoringContext(server, bot, new AiOverrides(new AiProfile(0f, 0.75f)));
        // With a threshold of 0 kills even a player who has none is not below it, so this bot
        // scores a fresh player.
        var mild = scoringContext(server, bot, new AiOverrides(new AiProfile(0f, 0.25f)));
        Assert.Null(scoreOf(server, gentle, player));
        Assert.NotNull(scoreOf(server, mild, player));
        // The threshold is exclusive: with 2 needed, 1 kill still spares the player and the second
        // makes them a target.
        player.killsThisLife = 1;
        Assert.Null(scoreOf(server, gentle, player));
        player.killsThisLife = 2;
        Assert.NotNull(scoreOf(server, gentle, player));
    }

    [Fact]
    public void ABotWhosePlannedSacrificeVictimDiedTargetsAgain()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var victim = botFalcon(server, new Vector3(0f, 3000f, 3000f), Quaternion.Identity, 2, "bot-3", playerFlown: true);
        var enemy = botFalcon(server, new Vector3(200f, 3000f, 2000f), Quaternion.Identity, 2, "bot-4");
        var vehicles = server.localVehicleStates.Select(record => record.combinedVehicleState).ToList();
        // This has to come first, as it makes the plan entry of the bot that the next line looks
        // up by id.
        server.updateAiPlansByTeamIndex(vehicles, aiStep);
        server.aiPlanByTeamIndex[1].vehiclePlanStatesById[bot.id].data.sacrificeForVehicleOrNull = victim.combinedVehicleState;

        // The time is held in two places, the server and its state context, and both must agree.
        // The locks are worked out anew for each decision, while the vehicle list is the one made
        // above.
        void decide(float time)
        {
            server.simulationTime = time;
            server.simulationStateContext.simulationTime = time;
            server.dispatchUpdateVehicleAi(bot, aiStep, locksFor(server, bot), [], vehicles, []);
        }

        // With the victim alive the bot takes no target, though two enemies are within its locks.
        decide(1f);
        var memory = server.getExistingVehicleAiStateOrNull(bot)!;
        Assert.Null(memory.currentTarget);

        // The death at 1.5 lies between the decisions at 1 and 2, so only the second one sees the
        // victim as dead.
        victim.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1.5f);
        decide(2f);

        Assert.Equal(enemy.id, memory.currentTargetId);
    }

    [Fact]
    public void ATrackIsFlownNodeByNodeAndCompletedOnceItsLastNodeIsPassed()
    {
        ServerRandom.generator.InitState(4);
        var server = started(inScene);
        var nodes = new[] { new Vector3(0f, 3000f, 1500f), new Vector3(150f, 3000f, 3500f), new Vector3(300f, 3000f, 5500f) };
        // Doubled braces are literal ones in a format string. The invariant culture keeps a
        // decimal point in the numbers, since a decimal comma would read as a separator between
        // coordinates.
        string track = string.Join(", ", nodes.Select(node => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{{ flattenVehicleRotationPercent = 0, locationOverride = {{ {0}, {1}, {2} }} }}", node.X, node.Y, node.Z)));
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1", overrides("track = { " + track + " }, shouldLoopTrack = false"));
        var visited = new List<int>();
        var closest = new float[nodes.Length];
        Array.Fill(closest, float.MaxValue);

        fly(server, [bot], 60f, _ =>
        {
            int index = server.getExistingVehicleAiStateOrNull(bot)!.trackPathIndex;
            // Only changes of the index are noted, so a straight run gives 0, 1, 2 however many
            // steps each node takes.
            if (visited.Count == 0 || visited[^1] != index) visited.Add(index);
            for (int i = 0; i < nodes.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(bot.state.location, nodes[i]));
        });

        Assert.True(bot.hasCompletedTrack, string.Join(", ", visited) + " | " + string.Join(", ", closest) + " | " + bot.state.location);
        Assert.Equal([0, 1, 2], visited.Take(3));
        // Without looping the bot stays on the last node.
        Assert.Equal(2, visited[^1]);
        Assert.All(closest, distance => Assert.True(distance < 500f, string.Join(", ", closest)));
    }

    [Fact]
    public void ABotHeadingAtARidgeTurnsAwayAndStaysAboveTheGround()
    {
        ServerRandom.generator.InitState(3);
        var server = started(inScene);
        // The box is centred at -50 and 100 high, so its top, the ground level, lies at 0.
        var ground = SkyrendSharedRealtimeSimulationTests.boxAt("ground", new Vector3(0f, -50f, 0f), new Vector3(40000f, 100f, 40000f));
        // Higher than the bot can climb before it: it must turn.
        var ridge = SkyrendSharedRealtimeSimulationTests.boxAt("ridge", new Vector3(0f, 4000f, 2500f), new Vector3(8000f, 8000f, 200f));
        // The boxes live in the engine's scene and would outlast a failed assertion, standing in
        // the way of later tests, so they are removed in any case.
        try
        {
            var bot = botFalcon(server, new Vector3(0f, 1500f, 0f), Quaternion.Identity, 1, "bot-1");
            var combined = bot.combinedVehicleState;
            float lowest = float.MaxValue;
            float nearest = float.MaxValue;

            fly(server, [bot], 40f, _ =>
            {
                lowest = MathF.Min(lowest, bot.state.location.Y);
                // The ridge's near face is at 2500 - 200 / 2 = 2400. Only Z is measured, so the
                // bot must stay on this side of that plane over its whole width, not just miss the
                // box.
                nearest = MathF.Min(nearest, 2400f - bot.state.location.Z);
            });

            Assert.Equal(combined.getMaxHp(), combined.getCoreHp());
            Assert.True(nearest > 0f, nearest.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(lowest > 100f, lowest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            EngineObject.DestroyImmediate(ground);
            EngineObject.DestroyImmediate(ridge);
        }
    }

    [Fact]
    public void WithAFixedEngineSeedTwoFlightsGiveTheSameControls()
    {
        // Each call seeds the generator again and starts its own server, so nothing of the first
        // flight carries over into the second.
        List<Vector3?> flight()
        {
            ServerRandom.generator.InitState(5);
            var server = started();
            var hunter = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1", overrides(difficulty: 1f));
            var prey = botFalcon(server, new Vector3(1500f, 3000f, 1500f), Rotations.Euler(0f, 90f, 0f), 2, "bot-3");
            var directions = new List<Vector3?>();
            fly(server, [hunter, prey], 10f, _ => directions.Add(hunter.state.controls.desiredDirection));
            return directions;
        }

        var first = flight();
        Assert.Equal(first, flight());
        // Two flights that never steered would be equal as well, so the directions must also vary.
        Assert.True(first.Distinct().Count() > 10);
    }
}

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void ABotWithEvasionSkillDropsFlaresAgainstAnIncomingMissileAndOneWithoutNever()
    {
        ServerRandom.generator.InitState(6);
        var server = started(inScene);
        var evasive = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1", overrides(difficulty: 1f));
        // Placed 20000 to the side, so that the two engagements stay well apart.
        var helpless = botFalcon(server, new Vector3(20000f, 3000f, 0f), Quaternion.Identity, 1, "bot-2", overrides(difficulty: 0f));
        var missileConfig = server.configContext.getConfig<ModuleConfig>("missile-ir");
        foreach (var target in new[] { evasive, helpless })
        {
            // Starts 1500 behind its target at 450 along the target's own heading, which covers
            // the gap in about 3.3 s against a target standing still; a flying one takes longer to
            // reach, within the 10 s flown.
            server.spawnMissile(new MissileLaunch(missileConfig,
                target.state.location - new Vector3(0f, 0f, 1500f), new Vector3(0f, 0f, 450f), Quaternion.Identity)
            {
                targetVehicleId = target.id, internalMissileIndex = 0, isServerTriggered = true,
            });
        }

        fly(server, [evasive, helpless], 10f, missilesFor: _ => server.combinedMissileStates);

        Assert.NotNull(evasive.reliableState.lastFlareDeploymentSimulationTime);
        Assert.Null(helpless.reliableState.lastFlareDeploymentSimulationTime);
    }
}

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void ThroughTheWholeStepABotLaunchesALockableMissileOnlyAfterItsGoodShotTime(int seed)
    {
        ServerRandom.generator.InitState(seed);
        var server = started(inScene);
        // Far inside the bounds: a bot outside them turns back in whatever it chases.
        server.skyrendSharedSimulation.playableMapBoundsRadius = 100000f;
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f });
        // Without cannons the hunter has only missiles to fire, and the prey is given no weapons,
        // so it cannot end the chase by shooting back.
        var hunter = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1", overrides("disableCannons = true", difficulty: 0.6f));
        var prey = botFalcon(server, new Vector3(300f, 3000f, 2500f), Quaternion.Identity, 2, "bot-3", overrides("disableMissiles = true, disableCannons = true"));
        var memory = server.getOrAddVehicleAiState(hunter);
        var fire = memory.activateModuleCallback;
        var attempts = new List<(float goodShotTime, float needed, bool launched)>();
        // Wraps the memory's own callback before the first step, so each attempt is recorded and
        // still carried out. The time needed is worked out before the launch, so that a multiplier
        // changed by the launch cannot enter it; with a multiplier of 1 it is 2 - 1.365 = 0.635 s.
        memory.activateModuleCallback = (target, slot) =>
        {
            // Weapon skill 0.7 of difficulty 0.6: a lockable missile needs 2 - 1.95 × 0.7 s of good aim, times the multiplier.
            float needed = (2f - 1.95f * 0.7f) * memory.goodShotTimeRandomMultiplier;
            var result = fire(target, slot);
            attempts.Add((memory.goodShotTime, needed, result.missile != null));
            return result;
        };

        // Ends at the first launch, or after 900 steps without one, in which case the first
        // assertion below fails.
        for (int step = 0; step < 900 && !attempts.Exists(a => a.launched); step++)
        {
            advanceClockAndStates(server);
            server.updateGameplay(aiStep, false, server.buildCombinedMissileStates(), server.buildCombinedVehicleStates());
        }

        Assert.Contains(attempts, attempt => attempt.launched);
        // Holds for attempts that launched nothing too: the callback must not even be called
        // before the aim has been good for long enough.
        Assert.All(attempts, attempt => Assert.True(attempt.goodShotTime > attempt.needed, attempt.ToString()));
        Assert.Contains(server.localMissileStates, missile => missile.combinedMissileState.targetVehicleId == prey.id);
    }
}

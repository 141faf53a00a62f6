/*
 * Turns one vehicle loss into all its bookkeeping. handleVehicleWillDie calls eliminateVehicle,
 * which stamps the loss and, while play counts, passes it to applyVehicleKillCredit and then to
 * countDeath and recordDeathCause. The credit step settles who the attacker is, then pays assists,
 * credits the kill, notifies the game mode and announces, in that order, because a single score
 * dictionary is filled along the way and sent with the announcement. Apart from deathRecords, the
 * state lives in the host: vehicle states, member records and replicated member states. Replicated
 * member states are changed on a derived state that setState then publishes.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// What follows a vehicle's elimination: the kill on its reliable state, the credit of the attacker and the
/// assisting players with their medals and counters, the announcement, the game mode's notice and the owner's
/// respawn wait.
/// </summary>
internal sealed class KillCreditSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public KillCreditSystem(SkyrendNativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>Assists need more than this share of the target's core hit points.</summary>
    const float minimumAssistDamageImportance = 0.05f;

    /// <summary>
    /// A vehicle's destruction became final: eliminates it and, while play counts, starts its owner's respawn wait.
    /// </summary>
    public void handleVehicleWillDie(ServerLocalVehicleState localVehicleState, bool wasFromCollision, bool wasFromDetonation, bool wasFromEjection,
        bool wasFromDespawn, bool wasFromParentDeath, AttackerInfo? attackerInfo)
    {
        string? owner = localVehicleState.combinedVehicleState.staticState.ownerAccountId;
        // Read before the elimination, whose credit step calls into the game mode. The respawn
        // wait below therefore depends on whether play counted when the vehicle was lost, not on
        // what the elimination may have changed.
        bool allowed = host.allowWeaponUsageAndDamage();
        // The flags stand in a different order here than in this method's own signature: parent
        // death comes first in eliminateVehicle and last above. They are all bool, so the compiler
        // accepts a swapped pair without a word.
        eliminateVehicle(localVehicleState, attackerInfo, wasFromParentDeath, wasFromCollision, wasFromDetonation, wasFromEjection, wasFromDespawn);
        if (!allowed || localVehicleState.combinedVehicleState.reliableState.isDead || owner == null) return;

        // A vehicle with an owner must have a member state. The exception comes after
        // eliminateVehicle has done its work, so the elimination, credit and counters stay in
        // place when it is thrown.
        var memberState = firstMemberStateOf(owner)
                          ?? throw new InvalidOperationException("null member state when calculating respawn duration for persistent reloads");
        if (host.gameModeConfig.disableSpawning || !host.allowRespawning) return;
        var next = SpawnSystem.withOwnRoundState(memberState.state);
        // Stores the moment the wait began, not its end or its length, so whoever reads it must
        // compare it with the current simulation time.
        next.roundState.roundWaitingForRespawnSinceSimulationTime = host.simulationTime;
        memberState.setState(next);
    }

    /// <summary>The first of the members' states, in their order, that holds <paramref name="accountId"/>; none without one.</summary>
    ServerSimulationState<MemberState>? firstMemberStateOf(string accountId)
    {
        foreach (var holder in host.memberServerStates)
        {
            if (holder.state.accountId == accountId) return holder;
        }

        return null;
    }

    /// <summary>Eliminates a vehicle once: records the elimination and the kill, credits it and counts the owner's death.</summary>
    public void eliminateVehicle(ServerLocalVehicleState localVehicleState, AttackerInfo? attackerInfo, bool wasFromParentDeath, bool wasFromCollision,
        bool wasFromDetonation, bool wasFromEjection, bool wasFromDespawn)
    {
        var vehicle = localVehicleState.combinedVehicleState;
        // The time is set further down, before any credit is given, so a second call for the same
        // vehicle, even one made from within the credit step, ends here and nothing is paid or
        // counted twice.
        if (vehicle.reliableState.eliminatedAtTime.HasValue) return;
        vehicle.stateAccess.skipUnreliableSendInterval();
        if (vehicle.reliableState.isDead) return;

        // Through the host: launches lead to explosions and these to deaths, so the module system cannot be handed here.
        host.notifyAllPendingLaunchRequestsFailed(localVehicleState);
        float now = host.simulationTime;
        vehicle.modifyReliableState(state =>
        {
            state.eliminatedAtTime = now;
            // Without an attacker the kill info stays unset here. applyVehicleKillCredit looks at
            // it again once it has fallen back on the last hitter.
            if (attackerInfo != null) state.killInfo = KillInfo.create(attackerInfo, localVehicleState.assistingDamageInfoByAccountId, now);
        });
        // The elimination itself is recorded in any case. Outside counted play it leaves no
        // credit, no death in the statistics and no entry in deathRecords.
        if (!host.allowWeaponUsageAndDamage()) return;

        // Three outcomes follow from the flags. A normal kill is credited, counted and recorded. A
        // detonation gives no credit, but its death is counted and recorded. A despawn gives no
        // credit and no death record, yet still goes through countDeath, which treats it
        // separately.
        if (!wasFromDespawn && !wasFromDetonation) applyVehicleKillCredit(localVehicleState, attackerInfo, false, wasFromCollision, false);
        if (vehicle.staticState.ownerAccountId is { } owner)
        {
            countDeath(vehicle, owner, wasFromDespawn);
            if (!wasFromDespawn) recordDeathCause(localVehicleState, wasFromEjection);
        }
    }

    /// <summary>
    /// The deaths of members' vehicles while play counted, in order, with what dealt each final blow; the match
    /// result adds them up per team.
    /// </summary>
    public readonly List<DeathRecord> deathRecords = new();

    /// <summary>
    /// An ejection ends the vehicle with the cause it began for; any other elimination with its last damage's. The
    /// kill's credit is a matter of its own: a crash after a hit is credited to the hitter, but the crash killed.
    /// </summary>
    void recordDeathCause(ServerLocalVehicleState vehicle, bool wasFromEjection)
    {
        // An ejection carries no weapon and no weapon team, and falls back to Other when no cause
        // was stored for it. The other branch copies the last damage as it stands on the vehicle,
        // independently of who was credited.
        var record = wasFromEjection
            ? new DeathRecord(host.simulationTime, vehicle.teamIndex, vehicle.ejectionCause ?? DeathCause.Other, null, null)
            : new DeathRecord(host.simulationTime, vehicle.teamIndex, vehicle.lastDamageCause, vehicle.lastDamageWeaponModuleConfigId, vehicle.lastDamageWeaponTeamIndex);
        deathRecords.Add(record);
    }

    /// <summary>The owner's death: in the statistics always, in the round's counters unless the vehicle was despawned; the ability's carry-over.</summary>
    void countDeath(CombinedVehicleState vehicle, string owner, bool wasFromDespawn)
    {
        host.getLocalMemberState(owner).modifyMatchPerformanceDetails(details =>
        {
            // The change is made on a copy that is handed back as the new details, so code still
            // holding the earlier object does not see its death count move.
            var next = details.copy();
            next.deaths++;
            return next;
        });

        var memberState = host.skyrendSharedSimulation.getMemberStateAccessOrNull(owner);
        // The statistics above have already counted the death at this point. Without a member
        // state there are no round counters and no ability carry-over to write.
        if (memberState == null) return;
        string configId = vehicle.vehicleConfig.configId;
        float now = host.simulationTime;
        var ability = vehicle.equippedActiveAbility;
        float meter = ability != null ? vehicle.getCurrentMeterForActiveAbility(now) : 0f;
        float cooldown = ability != null ? vehicle.getRemainingActiveAbilityCooldown(now) : 0f;
        var state = memberState.state;
        var next = SpawnSystem.withOwnRoundState(state);
        var round = next.roundState;
        if (!wasFromDespawn) round.roundDeaths++;
        // Both the dictionary and the entry changed in it are replaced by copies, because the
        // current state still refers to the old ones and must not change before setState publishes
        // the new state. The first loss of a configuration starts a fresh entry, whose count goes
        // up by one. A despawn stores the entry too, with its count unchanged.
        round.roundMemberVehicleStatesByConfig = new Dictionary<string, MemberVehicleState>(state.roundState.roundMemberVehicleStatesByConfig);
        var vehicleState = round.roundMemberVehicleStatesByConfig.TryGetValue(configId, out var existing) ? existing.copy() : new MemberVehicleState();
        if (!wasFromDespawn) vehicleState.deathCount++;
        round.roundMemberVehicleStatesByConfig[configId] = vehicleState;
        // The carry-over values are plain factors, not hundredths: a meter of 80 with a factor of
        // 0.5 starts the next life at 40. A vehicle without an active ability leaves the starting
        // values of the round as they were.
        if (ability != null)
        {
            round.startingActiveAbilityMeter = meter * ability.abilityConfig.meterCarryOverPercent;
            round.startingAbilityCooldown = cooldown * ability.abilityConfig.cooldownCarryOverPercent;
        }

        memberState.setState(next);
    }

    /// <summary>
    /// Credits a kill: resolves the attacker, records revenge memory, pays the assists, awards the medals of the
    /// kill's circumstances, scores and counts it, tells the game mode and announces it.
    /// </summary>
    public void applyVehicleKillCredit(ServerLocalVehicleState targetLocalVehicleState, AttackerInfo? attackerInfo, bool wasFromParentDeath,
        bool wasFromCollision, bool wasFromEjection)
    {
        var target = targetLocalVehicleState.combinedVehicleState;
        var targetStatic = target.staticState;
        float now = host.simulationTime;
        // In a scored mission, vehicles of any team but 1 are mission targets, which changes who
        // may receive the kill in resolveCreditedAttacker.
        bool missionTarget = host.gameModeConfig.isScoredMission && targetStatic.teamIndex != 1;
        var resolved = resolveCreditedAttacker(targetLocalVehicleState, attackerInfo, missionTarget);
        string? targetOwner = targetStatic.ownerAccountId;
        // Needs an owner, so a vehicle without one can't be a self-kill even when the attacker has
        // no account either and both are null.
        bool selfKill = targetOwner != null && resolved?.accountId == targetOwner;

        if (targetOwner != null)
        {
            var ownerRecord = host.getLocalMemberState(targetOwner);
            // A self-kill leaves the owner's revenge memory untouched. A death with nobody to
            // credit overwrites it with null, so an older grudge is dropped. This runs before
            // creditKill, whose Avenger check reads the same fields from the members' records.
            if (!selfKill)
            {
                ownerRecord.lastKilledByAccountIdWithoutRevenge = resolved?.accountId;
                ownerRecord.lastKilledByAccountIdSimulationTime = now;
            }

            // These tallies run per life and start again with the owner's death, self-kills
            // included. gunKills is the one creditKill compares with the Gunslinger goal.
            ownerRecord.controlPointsCollected = 0;
            ownerRecord.uniqueControlPointsCollected.Clear();
            ownerRecord.gunKills = 0;
        }

        if (resolved?.vehicleId != null && target.reliableState.killInfo == null)
        {
            target.modifyReliableState(state => state.killInfo = KillInfo.create(attackerInfo, targetLocalVehicleState.assistingDamageInfoByAccountId, now));
        }

        // Checked here as well because this method is public and can be entered without
        // eliminateVehicle. The revenge memory and the resets above, and the crash analytics
        // below, do not depend on it.
        if (host.allowWeaponUsageAndDamage())
        {
            var awarded = payAssists(targetLocalVehicleState, resolved);
            // An attacker without an account, such as an unowned vehicle, counts as nobody to
            // credit here. A self-kill gets neither these medals nor a kill credit, but its
            // assists are still paid and it is still announced.
            if ((resolved?.accountId == null) && targetOwner != null && !selfKill) awardUncreditedDeathMedals(targetLocalVehicleState, targetOwner);
            if (resolved?.accountId is { } attackerAccount && !selfKill) creditKill(targetLocalVehicleState, attackerInfo, resolved, attackerAccount, awarded);

            onVehicleKilledDuringGameplay(target, resolved, false);
            // Must come after payAssists and creditKill, since awarded holds the scores both have
            // put in and goes out with the message.
            announceKill(targetLocalVehicleState, resolved, wasFromCollision, awarded);
            if (resolved?.vehicleId is { } attackerVehicleId && host.getLocalVehicleStateOrNull(attackerVehicleId) is { } attackerVehicle)
            {
                attackerVehicle.handleEvent(new OnKillEvent { targetVehicleConfig = target.vehicleConfig });
            }
        }

        if (wasFromCollision) saveCrashAnalytics(target);
    }

    /// <summary>
    /// Who gets the kill: the attacker given, else the vehicle's last hitter however long ago; in a scored mission a
    /// target's kill goes to the mission player unless a player's vehicle made it.
    /// </summary>
    AttackerInfo? resolveCreditedAttacker(ServerLocalVehicleState target, AttackerInfo? attackerInfo, bool missionTarget)
    {
        if (attackerInfo != null)
        {
            if (!missionTarget) return attackerInfo;
            // The attacker's vehicle must still be found, exist and have an owner. If any of that
            // fails, the kill goes to the first player's vehicle instead, or to nobody when there
            // is none.
            bool byPlayerVehicle = attackerInfo.vehicleId is { } vehicleId && host.getLocalVehicleStateOrNull(vehicleId) is { } vehicle
                                   && vehicle.combinedVehicleState.exists && vehicle.combinedVehicleState.staticState.ownerAccountId != null;
            return byPlayerVehicle ? attackerInfo : buildMissionPlayerAttackerInfo();
        }

        // The last hitter is taken as he is, without the player test above, so that test covers
        // only an attacker handed in. In a mission the player stands in when there was no hitter
        // at all.
        var lastHitter = target.lastHitAttackerInfo != null && target.lastHitSimulationTime.HasValue ? target.lastHitAttackerInfo : null;
        return lastHitter ?? (missionTarget ? buildMissionPlayerAttackerInfo() : null);
    }

    /// <summary>The first vehicle, in spawn order, that a player owns; none without one.</summary>
    AttackerInfo? buildMissionPlayerAttackerInfo()
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            var staticState = vehicle.combinedVehicleState.staticState;
            if (staticState.ownerAccountId == null) continue;
            return new AttackerInfo
            {
                accountId = staticState.ownerAccountId,
                vehicleConfigId = vehicle.combinedVehicleState.vehicleConfig.configId,
                teamIndex = staticState.teamIndex,
                vehicleId = vehicle.id,
                identifierIndex = staticState.identifierIndex,
            };
        }

        return null;
    }

    /// <summary>Pays every enemy player that did more than a twentieth of the target's core hit points, except the credited attacker.</summary>
    Dictionary<string, int> payAssists(ServerLocalVehicleState target, AttackerInfo? resolved)
    {
        var awarded = new Dictionary<string, int>(StringComparer.Ordinal);
        int targetTeam = target.combinedVehicleState.staticState.teamIndex;
        string targetConfigId = target.combinedVehicleState.vehicleConfig.configId;
        foreach (var (accountId, assist) in target.assistingDamageInfoByAccountId)
        {
            var record = host.getLocalMemberState(accountId);
            // Checks membership, team, attacker and damage together. A member without a team is
            // passed over, and the share must exceed the minimum: 0.05 exactly earns nothing, 0.06
            // does.
            if (!host.matchMembersByAccountId.TryGetValue(accountId, out var member) || member.teamIndex is not { } memberTeam || memberTeam == targetTeam
                || accountId == resolved?.accountId || assist.damageImportance <= minimumAssistDamageImportance)
            {
                continue;
            }

            // The value comes from the target and takes no account of the assister or his share,
            // so a hit worth 6 percent pays by the same rule as one worth 60. Below 1 neither
            // score nor assist is counted.
            int value = target.getAssistValue();
            if (value < 1) continue;
            awarded[accountId] = value;
            // Written straight into the dictionary of the current details, before the assist
            // counter below is raised on a copy made from them.
            var byTarget = record.matchPerformanceDetails.damageByTargetVehicleConfigId;
            byTarget[targetConfigId] = byTarget.GetValueOrDefault(targetConfigId) + value;
            // The vehicle that dealt the damage may be gone by now. Its own assist note is then
            // skipped, while the member still gets score and counter.
            host.getLocalVehicleStateOrNull(assist.vehicleId)?.recordAssist();
            host.modifyMemberScore(accountId, value);
            if (host.skyrendSharedSimulation.getMemberStateAccessOrNull(accountId) is { } memberState)
            {
                SpawnSystem.modifyMemberRoundState(memberState, round => round.roundPlayerAssists++);
            }

            record.modifyMatchPerformanceDetails(details =>
            {
                var next = details.copy();
                next.assists++;
                return next;
            });
        }

        return awarded;
    }

    /// <summary>
    /// A player died without anybody to credit: those who had it in their sights get Humiliation, those it had in its
    /// sights get Maneuver; each medal goes once to a member.
    /// </summary>
    void awardUncreditedDeathMedals(ServerLocalVehicleState targetLocalVehicleState, string targetOwner)
    {
        var target = targetLocalVehicleState.combinedVehicleState;
        var humiliation = host.medalCollection.MedalConfig_Humiliation;
        var maneuver = host.medalCollection.MedalConfig_Maneuver;
        Vector3 targetCenter = target.resolveCenter();
        Vector3 targetForward = forwardOf(target);

        // Collects account ids from two sources, missile locks and gun sights, so one player can
        // be in the list several times. Distinct removes the repeats before medals are given.
        var pursuers = new List<string>();
        float humiliationLock = humiliation.getConfigValue("lock_required");
        float humiliationFov = humiliation.getConfigValue("fov");
        foreach (var vehicle in host.localVehicleStates)
        {
            if (vehicle.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId.TryGetValue(target.id, out var lockState)
                && lockState.lockProgress >= humiliationLock)
            {
                addOwner(pursuers, vehicle);
            }
        }

        float resistance = target.getLeadReticleResistance();
        foreach (var vehicle in host.localVehicleStates)
        {
            var other = vehicle.combinedVehicleState;
            if (vehicle == targetLocalVehicleState || !hasCannonAmmunition(other)) continue;
            Vector3 toTarget = targetCenter - other.resolveCenter();
            // Resistance shortens the range at which others count as having the target in their
            // sights. With a range of 1000 and a resistance of 0.25, a vehicle 750 away still
            // counts and one at 751 does not. The angle is taken between the other vehicle's nose
            // and the line to the target.
            if (toTarget.Length() <= (1f - resistance) * other.getCannonLeadReticleRange()
                && Engine.Vectors.Angle(forwardOf(other), toTarget) <= humiliationFov)
            {
                addOwner(pursuers, vehicle);
            }
        }

        foreach (string accountId in pursuers.Distinct())
        {
            if (accountId != targetOwner) host.awardMedal(host.getLocalMemberState(accountId), humiliation);
        }

        var pursued = new List<string>();
        float maneuverLock = maneuver.getConfigValue("lock_required");
        float maneuverFov = maneuver.getConfigValue("fov");
        foreach (var (lockedId, lockState) in target.uncontrolledState.missileLockStatesByTargetId)
        {
            // Here the target's own locks are read, so the keys are the ids of the vehicles it was
            // after. Ids that no longer lead to a vehicle are dropped.
            if (lockState.lockProgress >= maneuverLock && host.getLocalVehicleStateOrNull(lockedId) is { } locked) addOwner(pursued, locked);
        }

        // Without usable cannon ammunition the target had nobody in its gun sights, and only its
        // missile locks count. The range is used in full, with no resistance taken off.
        if (hasCannonAmmunition(target))
        {
            float range = target.getCannonLeadReticleRange();
            foreach (var vehicle in host.localVehicleStates)
            {
                if (vehicle == targetLocalVehicleState) continue;
                Vector3 toOther = vehicle.combinedVehicleState.resolveCenter() - targetCenter;
                if (toOther.Length() <= range && Engine.Vectors.Angle(targetForward, toOther) <= maneuverFov) addOwner(pursued, vehicle);
            }
        }

        // A member on both lists is outmanoeuvred once.
        foreach (string accountId in pursued.Distinct())
        {
            if (accountId != targetOwner) host.awardMedal(host.getLocalMemberState(accountId), maneuver);
        }
    }

    static void addOwner(List<string> owners, ServerLocalVehicleState vehicle)
    {
        // Vehicles without an owner add nothing, so the lists hold member accounts only.
        if (vehicle.combinedVehicleState.staticState.ownerAccountId is { } owner) owners.Add(owner);
    }

    /// <summary>
    /// The and binds tighter than the or: one round left is enough even while the cannon overheats.
    /// Overheating matters only for a vehicle with fewer than one round that relies on infinite
    /// ammunition.
    /// </summary>
    static bool hasCannonAmmunition(CombinedVehicleState vehicle) =>
        vehicle.vehicleInfo.firstCannonEquippedModuleInfo != null
        && (vehicle.totalCannonAmmo >= 1 || vehicle.hasInfiniteCannonAmmo && !vehicle.state.isCannonOverheating);

    /// <summary>
    /// The nose points along the local positive Z axis. The sight checks and the So Close check
    /// rest on this direction.
    /// </summary>
    static Vector3 forwardOf(CombinedVehicleState vehicle) => Vector3.Transform(Vector3.UnitZ, vehicle.resolveRotation());

    /// <summary>The credited kill of a player's account: streaks, medals, the kill's score and record, the counters.</summary>
    void creditKill(ServerLocalVehicleState targetLocalVehicleState, AttackerInfo? attackerInfo, AttackerInfo resolved, string attackerAccount,
        Dictionary<string, int> awarded)
    {
        var target = targetLocalVehicleState.combinedVehicleState;
        var targetStatic = target.staticState;
        string? targetOwner = targetStatic.ownerAccountId;
        string targetConfigId = target.vehicleConfig.configId;
        float now = host.simulationTime;
        var killer = host.getLocalMemberState(attackerAccount);
        var detailsAtStart = killer.matchPerformanceDetails;
        var medals = host.medalCollection;

        // Has to run before the First Blood check, because it adds this kill to the killer's total
        // streak, which that check sums up.
        awardStreakMedals(killer, now);

        if (targetOwner != null && killer.lastKilledByAccountIdWithoutRevenge == targetOwner)
        {
            host.awardMedal(killer, medals.MedalConfig_Revenge);
            killer.lastKilledByAccountIdWithoutRevenge = null;
        }

        if (resolved.getModuleConfig(host.skyrendSharedSimulation)?.cannonConfig != null)
        {
            killer.gunKills++;
            // Compares for equality, so the medal comes at the exact kill that reaches the goal
            // and not again for later ones in the same life. With a goal of 3, the third gun kill
            // earns it and the fourth does not.
            if (killer.gunKills == (int)Math.Round(medals.MedalConfig_Gunslinger.getConfigValue("kills"), MidpointRounding.ToEven))
            {
                host.awardMedal(killer, medals.MedalConfig_Gunslinger);
            }
        }

        int totalKillStreaks = 0;
        foreach (var record in host.localMemberStatesByAccountId.Values) totalKillStreaks = checked(totalKillStreaks + record.totalKillStreak);
        // The sum already includes this kill. A total of 1 therefore means no other streak is on
        // record for any member. The checked addition throws on overflow instead of wrapping round
        // to a wrong total.
        if (totalKillStreaks == 1) host.awardMedal(killer, medals.MedalConfig_FirstBlood);
        if (isSoCloseToAnObjective(target)) host.awardMedal(killer, medals.MedalConfig_SoClose);

        if (targetOwner != null)
        {
            float avengerTime = medals.MedalConfig_Avenger.getConfigValue("time");
            foreach (var record in host.localMemberStatesByAccountId.Values)
            {
                // The killer's own memory of this target was cleared by the Revenge step above, so
                // a match here belongs to another member. The loop stops at the first match, and
                // several avenged members still bring one medal.
                if (record.lastKilledByAccountIdWithoutRevenge == targetOwner && now <= record.lastKilledByAccountIdSimulationTime + avengerTime)
                {
                    host.awardMedal(killer, medals.MedalConfig_Avenger);
                    break;
                }
            }

            // Uses the attacker handed in, not the resolved one, so a kill credited through the
            // last hitter does not enter this check.
            if (attackerInfo != null && isSavior(targetOwner, attackerInfo.teamIndex)) host.awardMedal(killer, medals.MedalConfig_Savior);
        }

        int killScore = 0;
        if (resolved.teamIndex != targetStatic.teamIndex)
        {
            killScore = targetLocalVehicleState.getTotalScoreValue();
            foreach (var vehicle in host.localVehicleStates)
            {
                var child = vehicle.combinedVehicleState;
                // Child vehicles count when they died at exactly the same simulation time as this
                // kill, and so must have been marked dead before this point. A target worth 100
                // with two such children worth 20 each gives 140; a child lost earlier adds
                // nothing.
                if (child.parentVehicleId == target.id && child.reliableState.diedAtTime == now) killScore += vehicle.getTotalScoreValue();
            }
        }

        // Entered even when it is 0 or when the target has damage scoring disabled, so the
        // announcement lists the killer in each case. Only the branch below changes the member's
        // score.
        awarded[attackerAccount] = killScore;
        if (killScore > 0 && !targetStatic.disableDamageScoring)
        {
            detailsAtStart.damageByTargetVehicleConfigId[targetConfigId] = detailsAtStart.damageByTargetVehicleConfigId.GetValueOrDefault(targetConfigId) + killScore;
            host.modifyMemberScore(attackerAccount, killScore);
        }

        // Null when the attacker had no vehicle or it is no longer held. The record then gets a
        // heading angle of 180, and the highest score is sought among all teams.
        var attackerVehicle = resolved.vehicleId is { } attackerVehicleId ? host.getLocalVehicleStateOrNull(attackerVehicleId)?.combinedVehicleState : null;
        var kill = new MatchPerformanceKill
        {
            usedModuleConfigId = resolved.moduleConfigId,
            targetVehicleConfigId = targetConfigId,
            time = now,
            targetVehicleId = target.id,
            sourceVehicleId = resolved.vehicleId ?? 0,
            targetAccount = targetOwner,
            sourceAccount = attackerAccount,
            targetWasHighestScore = wasHighestScore(targetOwner, attackerVehicle == null ? null : resolved.teamIndex),
            angleBetweenHeading = attackerVehicle == null ? 180.0 : Engine.Vectors.Angle(attackerVehicle.state.velocity, target.state.velocity),
            averageTargetDodgeG = targetLocalVehicleState.mostRecentHittingServerLocalMissileState?.averageTargetDodgeG ?? -1f,
            targetAltitude = target.resolveCenter().Y,
            killScore = killScore,
        };
        // Read again instead of reusing detailsAtStart, since the medals and score changes in
        // between may have put new details on the killer. Building on the old object would lose
        // them.
        var details = killer.matchPerformanceDetails;
        var next = details.copy();
        // Numbered from 1 in the order of the killer's list: with four kills recorded, this one
        // becomes number 5. The list is rebuilt, so the earlier details keep theirs unchanged.
        kill.matchKillIndex = details.kills.Count + 1;
        next.kills = new List<MatchPerformanceKill>(details.kills) { kill };
        killer.matchPerformanceDetails = next;

        countKill(killer, resolved, attackerAccount, playerKill: targetOwner != null);
    }

    /// <summary>The killer's streak within the streak gap and its total streak, with the medals each reaches.</summary>
    void awardStreakMedals(ServerLocalMemberState killer, float now)
    {
        var medals = host.medalCollection;
        // A gap equal to the limit still continues the streak. With a threshold of 10 and a
        // multiplier of 1.5, a kill 15 after the last one extends it and a kill 15.1 after starts
        // again at 1.
        if (now - killer.lastKillSimulationTime > SkyrendServerGlobals.current.killStreakThreshold * host.killStreakGapDurationMultiplier)
        {
            killer.killStreak = 1;
        }
        else
        {
            int streakBefore = killer.killStreak;
            killer.killStreak++;
            // Chosen by the streak before this kill: a value of 1 means this is the second quick
            // kill and gives Kills_2, and 4 gives Kills_5. From the sixth on there is no further
            // medal, though the streak goes on counting.
            var streakMedal = streakBefore switch
            {
                1 => medals.MedalConfig_Kills_2,
                2 => medals.MedalConfig_Kills_3,
                3 => medals.MedalConfig_Kills_4,
                4 => medals.MedalConfig_Kills_5,
                _ => null,
            };
            if (streakMedal != null) host.awardMedal(killer, streakMedal);
        }

        killer.lastKillSimulationTime = now;
        killer.totalKillStreak++;
        // Matches the exact totals, so each of these medals is given when the count lands on 5, 10
        // or 15 and not in between.
        var totalMedal = killer.totalKillStreak switch
        {
            15 => medals.MedalConfig_TotalKills_15,
            10 => medals.MedalConfig_TotalKills_10,
            5 => medals.MedalConfig_TotalKills_5,
            _ => null,
        };
        if (totalMedal != null) host.awardMedal(killer, totalMedal);
    }

    /// <summary>The kill in the killer's, the killer's team's and the killer's round counters: a player's kill or another kill.</summary>
    void countKill(ServerLocalMemberState killer, AttackerInfo resolved, string attackerAccount, bool playerKill)
    {
        // A kill scored after the attacker's own death, for example by a missile still in flight,
        // finds no living vehicle and is left out of the per-life count, but the counters below
        // still include it.
        if (playerKill && host.getLivingLocalVehicleStateForAccountId(attackerAccount) is { } living) living.killsThisLife++;
        var next = killer.matchPerformanceDetails.copy();
        if (playerKill) next.playerKills++;
        else next.otherKills++;
        killer.matchPerformanceDetails = next;

        // Vehicles of no team (a round's placed objects) have no team state and no team counters.
        if (host.teamServerStatesByTeamIndex.TryGetValue(resolved.teamIndex, out var team))
        {
            SkyrendNativeServerRealtimeSimulation.modifyTeamState(team, playerKill ? static state => state.playerKills++ : static state => state.otherKills++);
        }

        if (host.skyrendSharedSimulation.getMemberStateAccessOrNull(attackerAccount) is { } memberState)
        {
            SpawnSystem.modifyMemberRoundState(memberState, playerKill ? static round => round.roundPlayerKills++ : static round => round.roundOtherKills++);
        }
    }

    /// <summary>
    /// Whether the target's owner had the highest score, above 0, among the members of the other teams than the
    /// attacker's (of every team when the attacker's team does not count).
    /// </summary>
    bool wasHighestScore(string? targetOwner, int? attackerTeamIndex)
    {
        if (targetOwner == null || host.skyrendSharedSimulation.getMemberStateAccessOrNull(targetOwner) is not { } ownerState) return false;
        int? highest = null;
        foreach (var holder in host.memberServerStates)
        {
            if (!host.matchMembersByAccountId.TryGetValue(holder.state.accountId, out var member) || member.teamIndex is not { } teamIndex) continue;
            // A null attacker team equals no team index, so nobody is skipped in that case.
            if (attackerTeamIndex == teamIndex) continue;
            highest = Math.Max(highest ?? int.MinValue, holder.state.score);
        }

        // A tie for first place still qualifies. creditKill calls this after paying the assists
        // and the kill, so the comparison uses the scores as they stand after those payments.
        return highest is { } score && score > 0 && score == ownerState.state.score;
    }

    /// <summary>The target died just outside the trigger radius of an objective or pickup, flying towards it.</summary>
    bool isSoCloseToAnObjective(CombinedVehicleState target)
    {
        if (host.missionServerState is not { } mission) return false;
        var soClose = host.medalCollection.MedalConfig_SoClose;
        float extraDistance = soClose.getConfigValue("distance");
        float maxAngle = soClose.getConfigValue("angle");
        Vector3 center = target.resolveCenter();
        Vector3 forward = forwardOf(target);
        foreach (var waypoint in mission.state.missionWaypoints)
        {
            if (waypoint.waypointType is not (WaypointType.ControlPoint or WaypointType.AmmoPickup or WaypointType.RepairPickup)) continue;
            Vector3 toWaypoint = (waypoint.scriptedPosition.locationOverride ?? Vector3.Zero) - center;
            float distance = toWaypoint.Length();
            // The band excludes the trigger radius itself and includes its outer edge. With a
            // radius of 100 and an extra distance of 50, a death at 120 or 150 counts, while 100
            // and 151 do not.
            if (waypoint.radius < distance && distance <= waypoint.radius + extraDistance && Engine.Vectors.Angle(forward, toWaypoint) <= maxAngle) return true;
        }

        return false;
    }

    /// <summary>
    /// Whether the kill saved a living team mate on the attacker's team that the target had hurt badly and hit
    /// shortly before.
    /// </summary>
    bool isSavior(string targetOwner, int attackerTeamIndex)
    {
        var savior = host.medalCollection.MedalConfig_Savior;
        float minimumDamage = savior.getConfigValue("damage");
        float time = savior.getConfigValue("time");
        float now = host.simulationTime;
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            // The damage is looked up on the vehicle, so it belongs to that vehicle's record,
            // while the time of the hit comes from its owner's member record further down. Both
            // must name the target's owner.
            if (!vehicle.assistingDamageInfoByAccountId.TryGetValue(targetOwner, out var assist) || assist.damageImportance < minimumDamage) continue;
            if (combined.teamIndex != attackerTeamIndex || combined.reliableState.isDead) continue;
            if (combined.staticState.ownerAccountId is not { } owner) continue;
            if (host.getLocalMemberState(owner).hitTimesByAttackerId.TryGetValue(targetOwner, out float hitTime) && now <= hitTime + time) return true;
        }

        return false;
    }

    /// <summary>
    /// Builds the kill message from the resolved attacker and the finished score dictionary. The
    /// time since the last hit is taken from the target's damage record: a last hit at 40 and a
    /// kill at 47.5 give 7.5. It is null when nobody is credited or the credited account has no
    /// entry there.
    /// </summary>
    void announceKill(ServerLocalVehicleState targetLocalVehicleState, AttackerInfo? resolved, bool wasFromCollision, Dictionary<string, int> awarded)
    {
        var target = targetLocalVehicleState.combinedVehicleState;
        var highlighted = host.matchState.highlightedVehicleIds;
        float? timeSinceLastHit = resolved?.accountId is { } accountId && targetLocalVehicleState.assistingDamageInfoByAccountId.TryGetValue(accountId, out var assist)
            ? host.simulationTime - assist.lastHitSimulationTime
            : null;
        host.broadcastLogMessage(new VehicleKilledLogMessage
        {
            attackerInfo = resolved,
            defenderInfo = new AttackerInfo
            {
                accountId = target.staticState.ownerAccountId,
                vehicleConfigId = target.vehicleConfig.configId,
                vehicleId = target.id,
                identifierIndex = target.staticState.identifierIndex,
                teamIndex = target.staticState.teamIndex,
            },
            wasFromCollision = wasFromCollision,
            attackerWasHighlighted = highlighted.Contains(resolved?.vehicleId ?? -1),
            destroyedVehicleWasHighlighted = highlighted.Contains(target.id),
            attackerTimeSinceLastHit = timeSinceLastHit,
            awardedScoreByAccountId = awarded,
        });
    }

    /// <summary>
    /// Reports where the vehicle crashed, when, and where it started, all as whole numbers. Being
    /// called outside the check for counted play, it also covers crashes while no damage is
    /// allowed.
    /// </summary>
    void saveCrashAnalytics(CombinedVehicleState target)
    {
        Vector3 location = target.resolveLocation();
        Vector3 initial = target.staticState.initialLocation;
        host.saveAnalyticsEventToSend(new AnalyticsEvent
        {
            action = "aircraft-crashed",
            sub_action = target.vehicleConfig.configId,
            label = host.matchId,
            category = host.mapConfig.configId,
            item = host.gameModeConfig.configId,
            int1 = roundToInt(location.X),
            int2 = roundToInt(location.Y),
            int3 = roundToInt(location.Z),
            int4 = roundToInt(host.simulationTime),
            int5 = roundToInt(initial.X),
            int6 = roundToInt(initial.Y),
            int7 = roundToInt(initial.Z),
        }, target.staticState.ownerAccountId);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    static int roundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The vehicle's kill hook, then the game mode's; nothing for a despawn.</summary>
    public void onVehicleKilledDuringGameplay(CombinedVehicleState combinedVehicleState, AttackerInfo? firingAttackerInfo, bool wasFromDespawn)
    {
        if (wasFromDespawn) return;
        // The vehicle's hook is skipped when the host no longer holds it under this id. The game
        // mode is told either way, and after the vehicle.
        host.getLocalVehicleStateOrNull(combinedVehicleState.id)?.onKilledDuringGameplay(firingAttackerInfo);
        host.gameModeDriver.onPlayerKilled(host, combinedVehicleState, firingAttackerInfo);
    }

    /// <summary>The vehicle as an attacker: its id, owner, team and identifier, with the module when one is given.</summary>
    public AttackerInfo buildAttackerInfoForVehicle(CombinedVehicleState combinedVehicleState, ModuleConfig? moduleConfig) => new()
    {
        vehicleId = combinedVehicleState.id,
        identifierIndex = combinedVehicleState.staticState.identifierIndex,
        accountId = combinedVehicleState.staticState.ownerAccountId,
        teamIndex = combinedVehicleState.staticState.teamIndex,
        moduleConfigId = moduleConfig?.configId,
    };

    public AttackerInfo buildAttackerInfoForVehicle(ServerLocalVehicleState localVehicleState, ModuleConfig? moduleConfig) =>
        buildAttackerInfoForVehicle(localVehicleState.combinedVehicleState, moduleConfig);
}

-- Final stats of the shipped aircraft and weapons, as the native stats records read them (one key per field).
local SkyrendStatsContent = {}

-- A light fighter with vectored thrust: it can brake into a hover and point its nose out of a stall.
local falconHandling = {
  wingSweepChangeRate = 0,
  vectorizedThrustRotationRate = 60,
  underMaxAoARotationRateMultiplier = 1,
  belowCornerSpeedCurveExponent = 1.5,
  aboveCornerSpeedCurveExponent = 2,
  flareReloadTimePerAmmo = 8,
  rechargingFlareMaxAmmo = 2,
  flareAmmo = 4,
  flareCooldown = 1.5,
  flareLockingPauseTime = 1,
  flareMissileGuidanceDisruptionTime = 0.6,
  flareLockProgressReduction = 0.5,
  startingSpeed = 180,
  idle_climbMaxSpeedMultiplier = 0.8,
  afterburner_climbMaxSpeedMultiplier = 0.9,
  idle_diveMaxSpeedMultiplier = 1.2,
  afterburner_diveMaxSpeedMultiplier = 1.3,
  idle_climbDeceleration = 12,
  afterburner_climbDeceleration = 8,
  idle_diveAcceleration = 10,
  afterburner_diveAcceleration = 14,
  zeroSpeedAltitude = 16000,
  fullSpeedAltitude = 9000,
  afterburner_maxSpeed = 320,
  idle_maxSpeed = 240,
  maxSimpleAoA = 20,
  maxSimpleRollRate = 220,
  worstRollTurnRatePercent = 0.6,
  worstRollTurnAccelPercent = 0.5,
  stealth = 0,
  jamming = 0,
  flatPenaltyJamming = 0,
  irStealth = 0,
  weaponBayStealthMultiplier = 1,
  afterburner_sustainedTurnSpeed = 215,
  idle_sustainedTurnSpeed = 190,
  idle_straightAcceleration = 18,
  idle_turningAcceleration = 8,
  afterburner_straightAcceleration = 30,
  afterburner_turningAcceleration = 16,
  idle_straightDeceleration = 10,
  idle_turningDecceleration = 16,
  afterburner_straightDeceleration = 8,
  afterburner_turningDecceleration = 12,
  brakes_extraDeceleration = 40,
  brakes_maxSpeed = 120,
  brakes_extraDecelerationWhenTurning = 30,
  brakes_maxSpeedWhenTurning = 140,
  simpleCornerTurnRate = 22,
  maxSpeedTurnRate = 14,
  stallSpeedTurnRate = 8,
  turnRateInterpolatedAcceleration = 3,
  turnRateInterpolatedDeceleration = 4,
  turnRateAdditiveAcceleration = 10,
  turnRateAdditiveDeceleration = 14,
  brakingTurnRateMultiplier = 1.15,
  simpleCornerSpeed = 200,
  cornerSpeedRange = 40,
  fuelAfterburnerUsageTime = 12,
  fuelRechargeTime = 10,
  fuelBrakeRechargeTime = 6,
  fuelHoverModeUsageTime = 20,
  stallRecoverySpeed = 110,
  stallSpeed = 90,
  stallRotationRate = 40,
  stallingAdditiveRotationAtStallSpeed = 5,
  stallingAdditiveRotationAtZeroSpeed = 30,
  stallRotationBrakesMultiplier = 1.5,
  cannonHeat_shootingHeatIncreaseRate = 0.25,
  cannonHeat_idleHeatDecreaseRate = 0.2,
  cannonHeat_coolOffHeatDecreaseRate = 0.35,
  cannonDamageMultiplier = 1,
  missileDamageMultiplier = 1,
  cannonDamageResistancePercent = 0,
  missileDamageResistancePercent = 0,
  explosionCalculationSizeMultiplier = 1,
  bulletCalculationSizeMultiplier = 1,
  baseDetectionRadius = 800,
  coneDetectionDegrees = 60,
  coneDetectionRange = 4000,
  cruisingAltitudeMax = -1,
  cruisingTopSpeedMultiplier = 1,
  cruisingAccelerationMultiplier = 1,
  cruisingDecelerationMultiplier = 1,
  fuelPercentSelfDamageThreshold = 0,
  fuelSelfDamageDps = 0,
  noFuelAfterburnerPercent = 0.1,
}

local function copyWith(base, changes)
  local result = {}
  for key, value in pairs(base) do
    result[key] = value
  end
  for key, value in pairs(changes) do
    result[key] = value
  end
  return result
end

-- A swing-wing interceptor: unswept it turns well and cruises slowly, swept it is fast and turns wide.
local kestrelHandling = copyWith(falconHandling, {
  wingSweepChangeRate = 0.5,
  vectorizedThrustRotationRate = 0,
  startingSpeed = 190,
  afterburner_maxSpeed = 300,
  idle_maxSpeed = 225,
  simpleCornerTurnRate = 24,
  stallSpeed = 80,
})
local kestrelSweptHandling = copyWith(kestrelHandling, {
  afterburner_maxSpeed = 360,
  idle_maxSpeed = 270,
  simpleCornerTurnRate = 16,
  maxSpeedTurnRate = 11,
  stallSpeed = 115,
  stallRecoverySpeed = 140,
  simpleCornerSpeed = 240,
  idle_sustainedTurnSpeed = 230,
  afterburner_sustainedTurnSpeed = 250,
  startingSpeed = 240,
  -- Swept, it reaches its cruise from 3000 m and keeps it up to 8000 m.
  cruisingAltitudeMax = 8000,
  fullSpeedAltitude = 3000,
  cruisingTopSpeedMultiplier = 1.1,
})

-- The F-16's own handling: no vectored thrust, a little faster and steadier than the Falcon, a little less agile.
local f16Handling = copyWith(falconHandling, {
  vectorizedThrustRotationRate = 0,
  afterburner_maxSpeed = 330,
  idle_maxSpeed = 245,
  simpleCornerTurnRate = 20,
  maxSpeedTurnRate = 13,
  maxSimpleRollRate = 240,
})

-- A gun or launcher on a ship never flies: its handling only has to be complete, and it carries no flares.
local shipWeaponHandling = copyWith(falconHandling, {
  vectorizedThrustRotationRate = 0,
  startingSpeed = 0,
  rechargingFlareMaxAmmo = 0,
  flareAmmo = 0,
})

-- Stats by vehicle configuration id: the aircraft, and the ship weapons the developer scripts place.
SkyrendStatsContent.aircraft = {
  ["aircraft-falcon"] = {
    vehicleStats = { maxHp = 1000, spawnDistanceOffset = 0, spawnHeightOffset = 0, engineSmokeFactor = 0.15, massKg = 9000, afterburnerChangeFactor = 2 },
    vehicleOnlyStats = falconHandling,
  },
  ["aircraft-kestrel"] = {
    vehicleStats = { maxHp = 1150, spawnDistanceOffset = 0, spawnHeightOffset = 0, engineSmokeFactor = 0.18, massKg = 14000, afterburnerChangeFactor = 1.6 },
    vehicleOnlyStats = kestrelHandling,
    conditionalVehicleOnlyStats = { wing_swept = kestrelSweptHandling },
  },
  ["aircraft:f16"] = {
    vehicleStats = { maxHp = 1100, spawnDistanceOffset = 0, spawnHeightOffset = 0, engineSmokeFactor = 0.15, massKg = 12000, afterburnerChangeFactor = 1.8 },
    vehicleOnlyStats = f16Handling,
  },
  ["turret:gun-25mm-mk38"] = {
    vehicleStats = { maxHp = 600, spawnDistanceOffset = 0, spawnHeightOffset = 0, engineSmokeFactor = 0, massKg = 1100, afterburnerChangeFactor = 1 },
    vehicleOnlyStats = shipWeaponHandling,
  },
  ["turret:sam-ram"] = {
    vehicleStats = { maxHp = 800, spawnDistanceOffset = 0, spawnHeightOffset = 0, engineSmokeFactor = 0, massKg = 5800, afterburnerChangeFactor = 1 },
    vehicleOnlyStats = shipWeaponHandling,
  },
}

local missileBase = {
  speed = 450, leadReticleRange = 0, accelerationFactor = 2, turnRate = 18, endTurnRate = 30, turnRateBuildTime = 1.5,
  acquireLockFieldOfView = 30, maintainLockFieldOfView = 45, givesOverfuelPercent = 0, frontAspectLockRangeMultiplier = 1,
  lockTime = 1.8, lockLossTime = 1, fieldOfViewEdgeLockTimeMultiplier = 1.5, maxRangeLockTimeMultiplier = 1.5,
  missileSpawnInterval = 0.2, missilesSpawnedPerLaunch = 1, missileAccuracyAngle = 0, missileIgniteDelay = 0.15,
  missile_armDelay = 0.4, missile_maneuverDelay = 0.25, missileLifetimeSeconds = 8, missile_tailChaseFactor = 1,
  proximityFuzeRange = 12, initialProximityFuzeRange = 6, defeatedProximityFuzeRange = 4, flareProximityFuzePenalty = 4,
  proximityFuzeBlendTime = 1, damageFalloffExponent = 1, hitRadius = 20, fullDamageRadius = 20, maxHitRadiusDamagePercent = 1,
  damageControlsSeconds = 1, inFlightMaxLockAngle = 70, interceptDirectionInterpolationRate = 4,
  endInterceptDirectionInterpolationRate = 8, interceptDirectionInterpolationRateBuildTime = 2,
  continuousGuidanceFieldOfView = 90, continuousGuidanceFlaredFieldOfView = 30, minFlareStrength = 0.2, maxFlareStrength = 1,
  flareInfluenceBuildRate = 2, flareInfluenceDecayRate = 1, flareResistance = 0, flareGuidanceInterceptUpdateSlowDownStrength = 0.5,
  stealthResistance = 0, jammingResistance = 0, irStealthResistance = 0, flareRandomGuidance_client_offsetMagnitude = 5,
  flareRandomGuidance_client_rotationMagnitude = 10, flareRandomGuidance_client_frequency = 2,
  strongGlancingBlowDistance = 8, strongGlancingBlowDamage = 300, weakGlancingBlowDistance = 15, weakGlancingBlowDamage = 150,
  angularJoltConcussion = 30, linearJoltConcussion = 6, lockPercentAfterLaunch = 0.3, openWeaponBayLockPercent = 0.5,
}

SkyrendStatsContent.missiles = {
  -- A short-range heat seeker: quick to lock, agile, fooled by flares.
  ["missile-ir"] = copyWith(missileBase, { damage = 600, lockRange = 1800, lockTime = 1.4, flareResistance = 0.65 }),
  -- A medium-range radar missile: longer lock, less agile, harder to flare.
  ["missile-radar"] = copyWith(missileBase, {
    damage = 650, speed = 520, lockRange = 3500, lockTime = 3, turnRate = 12, endTurnRate = 20, flareResistance = 0.8,
    missileLifetimeSeconds = 12, continuousGuidanceFlaredFieldOfView = 60,
  }),
  -- Unguided rockets: fast and straight, aimed with the lead reticle; nothing to lock and nothing for flares to fool.
  ["rocket-unguided"] = copyWith(missileBase, {
    damage = 180, speed = 650, accelerationFactor = 6, leadReticleRange = 1400, turnRate = 0, endTurnRate = 0,
    turnRateBuildTime = 0, lockRange = 0, lockTime = 0, missile_maneuverDelay = 0, missileLifetimeSeconds = 3,
    proximityFuzeRange = 0, initialProximityFuzeRange = 0, defeatedProximityFuzeRange = 0, flareProximityFuzePenalty = 0,
    hitRadius = 8, fullDamageRadius = 8, flareResistance = 1, continuousGuidanceFieldOfView = 0,
    continuousGuidanceFlaredFieldOfView = 0, inFlightMaxLockAngle = 0, acquireLockFieldOfView = 0,
    maintainLockFieldOfView = 0, lockPercentAfterLaunch = 0, openWeaponBayLockPercent = 0,
    strongGlancingBlowDistance = 0, weakGlancingBlowDistance = 0, missilesSpawnedPerLaunch = 2, missileAccuracyAngle = 0.4,
  }),
}

-- The rocket pod: the unguided rockets, three to a launch 0.2 s apart, each up to 1.5 degrees off the bore.
SkyrendStatsContent.missiles["rocket-pod"] = copyWith(SkyrendStatsContent.missiles["rocket-unguided"], {
  missilesSpawnedPerLaunch = 3, missileSpawnInterval = 0.2, missileAccuracyAngle = 1.5,
})
SkyrendStatsContent.missiles["missile-ir-boresight"] = copyWith(missileBase, { damage = 480, lockRange = 1500 })
SkyrendStatsContent.missiles["missile-loal"] = copyWith(missileBase, { damage = 520, lockRange = 2500, lockTime = 1.2 })
SkyrendStatsContent.missiles["missile-beam"] = copyWith(missileBase, { damage = 580, speed = 600, lockRange = 3000, flareResistance = 1 })

SkyrendStatsContent.modules = {
  ["missile-ir"] = { slotActivationInterval = 4, ammo = 4, ammoConsumedPerShot = 1 },
  ["missile-radar"] = { slotActivationInterval = 6, ammo = 2, ammoConsumedPerShot = 1 },
  ["rocket-unguided"] = { slotActivationInterval = 0.5, ammo = 12, ammoConsumedPerShot = 2 },
  ["rocket-pod"] = { slotActivationInterval = 1, ammo = 6, ammoConsumedPerShot = 1 },
  ["missile-ir-boresight"] = { slotActivationInterval = 4, ammo = 1, ammoConsumedPerShot = 1 },
  ["missile-loal"] = { slotActivationInterval = 4, ammo = 2, ammoConsumedPerShot = 1 },
  ["missile-beam"] = { slotActivationInterval = 6, ammo = 2, ammoConsumedPerShot = 1 },
  ["cannon-standard"] = { slotActivationInterval = 0, ammo = 600, ammoConsumedPerShot = 1 },
  ["cannon-25mm"] = { slotActivationInterval = 0, ammo = 400, ammoConsumedPerShot = 1 },
  ["flares-standard"] = { slotActivationInterval = 1.5, ammo = 6, ammoConsumedPerShot = 1 },
}

SkyrendStatsContent.cannons = {
  ["cannon-standard"] = {
    accuracyAngle = 0.6, damage = 150, minDamagePercent = 0.4, damageFalloffLifetimePercentStart = 0.5,
    damageFalloffLifetimePercentEnd = 1, fireRate = 14, speed = 900, armorPenetrationPercent = 0.1, range = 1200,
    leadReticleRange = 1000, proximityFuzeRange = 0, spunUpFireRate = 20, spinUpTime = 0.6, spinDownTime = 0.8,
    disruptionPercent = 0.05, brakingPercent = 0.02, overheatDamagePercent = 0.5, heatDamageThreshold = 0.8,
    heatDamageMaxThreshold = 1, heatMinDamagePercentPerSecond = 0.01, heatMaxDamagePercentPerSecond = 0.04,
  },
  -- Slower and harder-hitting than the fighters' gun, and it reaches farther.
  ["cannon-25mm"] = {
    accuracyAngle = 0.4, damage = 160, minDamagePercent = 0.4, damageFalloffLifetimePercentStart = 0.5,
    damageFalloffLifetimePercentEnd = 1, fireRate = 3, speed = 1100, armorPenetrationPercent = 0.2, range = 2500,
    leadReticleRange = 1500, proximityFuzeRange = 0, spunUpFireRate = 3, spinUpTime = 0, spinDownTime = 0,
    disruptionPercent = 0.05, brakingPercent = 0, overheatDamagePercent = 0, heatDamageThreshold = 0.8,
    heatDamageMaxThreshold = 1, heatMinDamagePercentPerSecond = 0, heatMaxDamagePercentPerSecond = 0,
  },
}

SkyrendStatsContent.countermeasures = {
  ["flares-standard"] = { countermeasureLifetimeSeconds = 3 },
}

return SkyrendStatsContent

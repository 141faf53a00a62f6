-- The configurations of the shipped aircraft, their family and era, and the weapons and flares they carry. Each
-- level's functions hand the native side that level's final stats from SkyrendStatsContent.
local SkyrendStatsContent = require("apps.skyrend.shared.SkyrendStatsContent")

local SkyrendEquipmentContent = {}

local function strings(fullName, hudName)
  return {
    fullName = fullName,
    hudName = hudName,
    ItemStrings_getFullName = function(self) return self.fullName end,
    ItemStrings_getHudName = function(self) return self.hudName end,
  }
end

local missileEquipmentStats = { maxHp = 1, massKg = 85 }

local era = {
  _config_id = "era-jet",
  strings = { shortName = "Jet" },
  oneBasedIndex = 1,
}

local family = {
  _config_id = "family-fighters",
  tags = { "fighter", "jet" },
  modSlotUnlockLevels = { [2] = true, [4] = true },
}

local function killedByName(self) return self.strings.fullName end

local function missile(configId, fullName, hudName, sensorName, guidanceColor, clipPrefix)
  local stats = SkyrendStatsContent.missiles[configId]
  local moduleStats = SkyrendStatsContent.modules[configId]
  return {
    _config_id = configId,
    levels = {
      {
        getEquipmentStatsForNative = function() return Skyrend.VehicleStatsNativeHelper.fromLuaTable(missileEquipmentStats) end,
        getMissileStatsForNative = function() return Skyrend.MissileStatsNativeHelper.fromLuaTable(stats) end,
        getModuleStatsForNative = function() return Skyrend.ModuleStatsNativeHelper.fromLuaTable(moduleStats) end,
      },
    },
    strings = strings(fullName, hudName),
    eraConfig = era,
    guidanceIconPath = "hud/guidance/" .. sensorName:lower() .. ".png",
    guidanceIconColor = guidanceColor,
    missileConfig = {
      explosionType = { name = "Missile" },
      stopsLockProgressWhileGuiding = false,
      prefabPath = "prefabs/missiles/" .. configId .. ".prefab",
      clientInitialInterpolationRate = 2,
      clientInterpolationRate = 8,
      clientInterpolationIncreaseRate = 4,
      targetType = { name = "Missile" },
      radius = 0.2,
      meterBuildPerHit = 0.1,
      hasProximityFuze = true,
      requiresContinuousGuidance = false,
      shouldExplodeWhenExpired = true,
      rocketSmokeEffect = "effects/rocket-smoke.prefab",
      highQualityRocketSmokeEffect = "effects/rocket-smoke-hq.prefab",
      rocketFireEffect = "effects/rocket-fire.prefab",
      rocketOffEffect = "effects/rocket-off.prefab",
      distancePerParticleMultiplier = 1,
      baselineLocalSpaceFireEmissionRate = -1,
      launchAudioClip = "sounds/missiles/launch.wav",
      ignitionAudioClip = "sounds/missiles/ignition.wav",
      inFlightAudioClip = "sounds/missiles/in-flight.wav",
      rocketMotorAudioClip = "sounds/missiles/motor.wav",
    },
    attachedPrefabPath = "prefabs/modules/" .. configId .. ".prefab",
    isSelectable = true,
    canLock = true,
    searchingAudioClipPath = "sounds/lock/" .. clipPrefix .. "-searching.wav",
    lockingAudioClipPath = "sounds/lock/" .. clipPrefix .. "-locking.wav",
    lockedAudioClipPath = "sounds/lock/" .. clipPrefix .. "-locked.wav",
    shootCueAudioClipPath = "sounds/lock/shoot-cue.wav",
    hudIconPath = "hud/weapons/" .. configId .. ".png",
    iconPath = "icons/weapons/" .. configId .. ".png",
    simpleIconRelativeWidth = 1,
    sensorType = { name = sensorName },
    ModuleConfig_getNameForKilledByInfoScreenForNative = killedByName,
  }
end

local missileIr = missile("missile-ir", "Short-range IR missile", "IR", "IR", { 1, 0.45, 0.1, 1 }, "ir")
local missileRadar = missile("missile-radar", "Medium-range radar missile", "RDR", "Radar", { 0.2, 0.7, 1, 1 }, "radar")
-- The radar missile homes on what the launcher's radar illuminates: it needs its launcher's guidance all the way.
missileRadar.missileConfig.requiresContinuousGuidance = true

-- Unguided rockets share the missile's flight but never lock: no seeker, no lock sounds, fired without a lock.
local function unguided(config)
  config.sensorType = nil
  config.guidanceIconPath = nil
  config.canLock = false
  config.allowLaunchWithoutLock = true
  config.searchingAudioClipPath = nil
  config.lockingAudioClipPath = nil
  config.lockedAudioClipPath = nil
  config.shootCueAudioClipPath = nil
  config.missileConfig.hasProximityFuze = false
  return config
end

local rocketUnguided = unguided(missile("rocket-unguided", "Unguided rockets", "RKT", "IR", { 1, 1, 1, 1 }, "ir"))

-- A pod of unguided rockets: one launch ripples three of them out 0.2 s apart, each a little off the bore. It flies
-- the unguided rocket's models.
local rocketPod = unguided(missile("rocket-pod", "Rocket pod", "POD", "IR", { 1, 1, 1, 1 }, "ir"))
rocketPod.attachedPrefabPath = rocketUnguided.attachedPrefabPath
rocketPod.missileConfig.prefabPath = rocketUnguided.missileConfig.prefabPath

-- A heat seeker that may also be fired off the bore without a lock; it looks for a target once it flies.
local missileIrBoresight = missile("missile-ir-boresight", "Boresight IR missile", "BIR", "IR", { 1, 0.6, 0.2, 1 }, "ir")
missileIrBoresight.allowLaunchWithoutLock = true
missileIrBoresight.attachedPrefabPath = missileIr.attachedPrefabPath
missileIrBoresight.missileConfig.prefabPath = missileIr.missileConfig.prefabPath

-- A lock-on-after-launch missile: fired at no one, it locks on what its own seeker finds in flight.
local missileLockOnAfterLaunch = missile("missile-loal", "Lock-on-after-launch missile", "LOAL", "LockOnAfterLaunch", { 0.9, 0.3, 1, 1 }, "ir")
missileLockOnAfterLaunch.allowLaunchWithoutLock = true
missileLockOnAfterLaunch.attachedPrefabPath = missileIr.attachedPrefabPath
missileLockOnAfterLaunch.missileConfig.prefabPath = missileIr.missileConfig.prefabPath

-- A beam rider: it follows the launcher's beam, so the launcher must keep the target in view until it hits.
local missileBeamRiding = missile("missile-beam", "Beam-riding missile", "BEAM", "BeamRiding", { 0.3, 1, 0.4, 1 }, "radar")
missileBeamRiding.missileConfig.isBeamRiding = true
missileBeamRiding.missileConfig.requiresContinuousGuidance = true
missileBeamRiding.attachedPrefabPath = missileRadar.attachedPrefabPath
missileBeamRiding.missileConfig.prefabPath = missileRadar.missileConfig.prefabPath

local function cannonOf(configId, fullName, bulletsPrefabPath, fields)
  local result = {
  _config_id = configId,
  levels = {
    {
      getCannonStatsForNative = function() return Skyrend.CannonStatsNativeHelper.fromLuaTable(SkyrendStatsContent.cannons[configId]) end,
      getModuleStatsForNative = function() return Skyrend.ModuleStatsNativeHelper.fromLuaTable(SkyrendStatsContent.modules[configId]) end,
    },
  },
  strings = strings(fullName, "GUN"),
  eraConfig = era,
  guidanceIconColor = { 1, 1, 1, 1 },
  cannonConfig = {
    bulletsPrefabPath = bulletsPrefabPath,
    shootAudioSourcePrefabPath = "prefabs/audio/cannon-fast.prefab",
    shootAudioSourcePrefabPath_medium = "prefabs/audio/cannon-medium.prefab",
    shootAudioSourcePrefabPath_slow = "prefabs/audio/cannon-slow.prefab",
    muzzleFlashPrefabPath = "prefabs/effects/muzzle-flash.prefab",
    buttonIconPath = "hud/buttons/cannon.png",
    muzzleFlashScale = 1,
    minAudioPitch = 0.95,
    maxAudioPitch = 1.05,
    audioVolume = 0.8,
    meterBuildPerBullet = 0.002,
  },
  isSelectable = false,
  allowLaunchWithoutLock = true,
  hudIconPath = "hud/weapons/" .. configId .. ".png",
  iconPath = "icons/weapons/" .. configId .. ".png",
  simpleIconRelativeWidth = 0.5,
  ModuleConfig_getNameForKilledByInfoScreenForNative = killedByName,
  }
  for key, value in pairs(fields or {}) do
    result.cannonConfig[key] = value
  end
  return result
end

local cannon = cannonOf("cannon-standard", "20 mm cannon", "prefabs/weapons/bullets-20mm.prefab")
-- The ship's gun aims with its mount: its shots leave along the gun, not along a flight path.
local navalCannon = cannonOf("cannon-25mm", "25 mm naval gun", "prefabs/weapons/bullets-25mm.prefab", { usesRotationForCannonDirection = true })

-- Flares read both as a countermeasure (their effect) and as a module (their ammunition and icons).
local flares = {
  _config_id = "flares-standard",
  levels = {
    {
      getModuleStatsForNative = function() return Skyrend.ModuleStatsNativeHelper.fromLuaTable(SkyrendStatsContent.modules["flares-standard"]) end,
    },
  },
  strings = strings("Flares", "FLR"),
  eraConfig = era,
  effectPrefabPath = "prefabs/effects/flare",
  guidanceIconColor = { 1, 1, 1, 1 },
  allowLaunchWithoutLock = true,
  hudIconPath = "hud/weapons/flares-standard.png",
  iconPath = "icons/weapons/flares-standard.png",
  simpleIconRelativeWidth = 0.5,
  ModuleConfig_getNameForKilledByInfoScreenForNative = killedByName,
}

local function station(identifier, loadouts, options)
  local result = { identifier = identifier, pylonsPerStation = 1, allowModification = true, moduleEntriesByLoadoutId = loadouts }
  for key, value in pairs(options or {}) do
    result[key] = value
  end
  return result
end

local function entry(moduleConfig, count) return { moduleConfig = moduleConfig, count = count } end

-- A configuration id as a file name: "aircraft:f16" has its models in "aircraft-f16.prefab".
local function fileNameOf(configId)
  return (configId:gsub(":", "-"))
end

local function aircraft(configId, fullName, hudName, fields)
  local stats = SkyrendStatsContent.aircraft[configId]
  local result = {
    _config_id = configId,
    levels = {
      {
        getEquipmentStatsForNative = function() return Skyrend.VehicleStatsNativeHelper.fromLuaTable(stats.vehicleStats) end,
        getVehicleOnlyStatsForNative = function() return Skyrend.VehicleOnlyStatsNativeHelper.fromLuaTable(stats.vehicleOnlyStats) end,
      },
    },
    strings = strings(fullName, hudName),
    eraConfig = era,
    familyConfig = family,
    canTakeOff = true,
    prefabPath = "prefabs/aircraft/" .. fileNameOf(configId) .. ".prefab",
    noVisualPrefabPath = "prefabs/aircraft/" .. fileNameOf(configId) .. "-server.prefab",
    deathExplosionPrefabPath = "prefabs/effects/aircraft-explosion",
    flybySoundPackPrefabPath = "prefabs/audio/flyby-jet.prefab",
    centerOffset = { 0, 0.5, 0 },
    rearmBoxSize = { 0, 0, 0 },
    rearmBoxOffset = { 0, 0, 0 },
    moduleBayConfigs = {},
    targetType = { name = "Aircraft" },
    childPlacements = {},
    hudConfig = {
      filledArrowIconPath = "hud/arrows/filled.png",
      hollowArrowIconPath = "hud/arrows/hollow.png",
      filledStaticArrowIconPath = "hud/arrows/filled-static.png",
      hollowStaticArrowIconPath = "hud/arrows/hollow-static.png",
    },
    minimapIconSize = 24,
    cannonCameraShakeMagnitude = 0.15,
    cannonCameraShakeFrequency = 18,
    getFullNameString = function(self) return self.strings.fullName end,
  }
  for key, value in pairs(fields) do
    result[key] = value
  end
  return result
end

local falcon = aircraft("aircraft-falcon", "F-2 Falcon", "FALCON", {
  dimensions = { 10, 4.8, 15 },
  summaryRole = "LGT",
  canHover = true,
  stationConfigs = {
    station("gun", { default = entry(cannon, 1) }, { allowModification = false }),
    station("left", { default = entry(missileIr, 1) }),
    station("right", { default = entry(missileIr, 1) }),
    station("flare", { default = entry(flares, 1) }, { isInternal = true, allowModification = false }),
  },
})

local kestrel = aircraft("aircraft-kestrel", "K-14 Kestrel", "KESTREL", {
  dimensions = { 19.5, 4.9, 19 },
  summaryRole = "INT",
  swingWingOpenIconPath = "hud/buttons/wings-open.png",
  swingWingClosedIconPath = "hud/buttons/wings-closed.png",
  moduleBayConfigs = { { identifier = "weapons-center", openTime = 0.6 } },
  stationConfigs = {
    station("gun", { default = entry(cannon, 1) }, { allowModification = false }),
    station("left", { default = entry(missileRadar, 1) }),
    station("right", { default = entry(missileRadar, 1) }),
    station("center", { default = entry(missileIr, 2) }, { isInternal = true, pylonsPerStation = 2 }),
    station("flare", { default = entry(flares, 1) }, { isInternal = true, allowModification = false }),
  },
})

-- A third fighter of the same kind, without vectored thrust: the developer scripts fly it beside the turrets. It is
-- not one of the aircraft a player picks.
local f16 = aircraft("aircraft:f16", "F-16 Fighting Falcon", "F-16", {
  dimensions = { 9.5, 4.9, 15 },
  summaryRole = "MED",
  stationConfigs = {
    station("gun", { default = entry(cannon, 1) }, { allowModification = false }),
    station("left", { default = entry(missileIr, 1) }),
    station("right", { default = entry(missileIr, 1) }),
    station("flare", { default = entry(flares, 1) }, { isInternal = true, allowModification = false }),
  },
})

-- Ship-borne weapons: they stand where they are put (simple movement, no flight model) and only turn their guns.
local shipWeapons = {
  _config_id = "family-ship-weapons",
  tags = { "turret", "ship-weapon" },
  modSlotUnlockLevels = {},
}

local function turret(configId, fullName, hudName, fields)
  local result = aircraft(configId, fullName, hudName, {
    familyConfig = shipWeapons,
    canTakeOff = false,
    usesSimpleMovement = true,
    prefabPath = "prefabs/turrets/" .. fileNameOf(configId) .. ".prefab",
    noVisualPrefabPath = "prefabs/turrets/" .. fileNameOf(configId) .. "-server.prefab",
    centerOffset = { 0, 1, 0 },
    targetType = { name = "Turret" },
    summaryRole = "ATK",
    minimapIconSize = 16,
    cannonCameraShakeMagnitude = 0.1,
  })
  -- Nothing of it flies by.
  result.flybySoundPackPrefabPath = nil
  for key, value in pairs(fields) do
    result[key] = value
  end
  return result
end

-- A Mk 38 mount: one 25 mm gun.
local gunTurret = turret("turret:gun-25mm-mk38", "Mk 38 25 mm gun", "MK38", {
  dimensions = { 2.5, 2.4, 4 },
  stationConfigs = { station("gun", { default = entry(navalCannon, 1) }, { allowModification = false }) },
})

-- A RAM launcher: heat-seeking missiles, as the fighters' short-range ones.
local missileTurret = turret("turret:sam-ram", "RAM missile launcher", "RAM", {
  dimensions = { 3, 3, 3.5 },
  stationConfigs = { station("launcher", { default = entry(missileIr, 1) }, { allowModification = false }) },
})

-- The factory paint every aircraft wears: the fighters' skin, the Kestrel with a material of its own, in the grey of the templates.
local factorySkin = {
  _config_id = "skin-factory",
  pattern = {
    usesPaintColors = true,
    skinApplicationOverridesByVehicleConfig = { [kestrel] = { materialPath = "materials/aircraft/skin-kestrel.mat" } },
    defaultSkinApplicationsByVehicleFamilyConfig = { [family] = { materialPath = "materials/aircraft/skin-fighter.mat" } },
  },
  colorPalette = {
    colorR = { 0.55, 0.58, 0.62, 1 },
    colorG = { 0.4, 0.42, 0.45, 1 },
    colorB = { 0.2, 0.22, 0.25, 1 },
    grimeColor = { 0.1, 0.1, 0.1, 1 },
    paintNormalization = 1,
  },
  usesBuiltinDecals = false,
}

-- A splinter camouflage of sand, olive, earth and near-black patches with a little grime: the fighters' material, the
-- Kestrel's own with larger patches for its longer wings.
local splinterSkin = {
  _config_id = "skin-splinter",
  pattern = {
    usesPaintColors = true,
    skinApplicationOverridesByVehicleConfig = { [kestrel] = { materialPath = "materials/aircraft/skin-splinter-kestrel.mat" } },
    defaultSkinApplicationsByVehicleFamilyConfig = { [family] = { materialPath = "materials/aircraft/skin-splinter.mat" } },
  },
  colorPalette = {
    colorR = { 0.76, 0.66, 0.47, 1 },
    colorG = { 0.42, 0.46, 0.3, 1 },
    colorB = { 0.47, 0.34, 0.23, 1 },
    colorBlack = { 0.16, 0.16, 0.14, 1 },
    grimeColor = { 0.12, 0.1, 0.08, 0.6 },
    paintNormalization = 1,
  },
  usesBuiltinDecals = false,
}

-- Decals the player puts on the wings and the fin: each aircraft has one for its wings and one for its fin. The blend
-- says what the selection's colour does: nothing but its alpha, tint (multiply) or recolour (hue shift).
local roundelDecal = { _config_id = "decal-roundel", texturePath = "decals/roundel.png", tailShift = false }
local finFlashDecal = { _config_id = "decal-fin-flash", texturePath = "decals/fin-flash.png", tailShift = true, decalColorBlend = { name = "MULTIPLY" } }
local starDecal = { _config_id = "decal-star", texturePath = "decals/star.png", tailShift = false, decalColorBlend = { name = "HUE_SHIFT" } }
local finBarsDecal = { _config_id = "decal-fin-bars", texturePath = "decals/fin-bars.png", tailShift = false }

-- Every configuration above, for the config context.
function SkyrendEquipmentContent.configs()
  return { era, family, shipWeapons, missileIr, missileRadar, rocketUnguided, rocketPod, missileIrBoresight, missileLockOnAfterLaunch,
    missileBeamRiding, cannon, navalCannon, flares, falcon, kestrel, f16, gunTurret,
    missileTurret, factorySkin, splinterSkin, roundelDecal, finFlashDecal, starDecal, finBarsDecal }
end

local configsById = {}
for _, config in ipairs(SkyrendEquipmentContent.configs()) do
  configsById[config._config_id] = config
end

-- The aircraft or module configuration of the identifier, or nil.
function SkyrendEquipmentContent.configById(configId)
  return configsById[configId]
end

return SkyrendEquipmentContent

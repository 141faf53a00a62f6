-- The graphics options: the global table global_SkyrendGraphicsSettings, one setting object per field of the
-- native SkyrendGraphicsSettings. The "_hangar" values apply outside gameplay.
local Setting = require("platform.shared.settings.Setting")

local SkyrendGraphicsSettings = {
  -- The side of the square water reflection texture, in pixels.
  reflectionResolution = Setting.float(512),
  reflectionResolution_hangar = Setting.float(1024),
  forceLevelOfDetailIndex = Setting.int(-1),
  masterTextureLimit = Setting.int(0),
  useOcclusionCulling = Setting.bool(true),
  effects_particleDensity = Setting.float(1),
  effects_smokeTrailLifetime = Setting.float(1),
  effects_smokeTrailDensity = Setting.float(1),
  offScreenCameraDistancePush = Setting.float(0),
  enableSkyboxRenderTexture = Setting.bool(false),
  basicVisualQuality = Setting.string("high"),
  enableHudGlow = Setting.bool(true),
  directCamera = Setting.bool(false),
  heightFog = Setting.bool(true),
  enableDepthOfFieldInCinematics = Setting.bool(true),
  enableDepthOfFieldInGameplay = Setting.bool(false),
  enableDepthOfFieldInHangar = Setting.bool(true),
  enableMotionBlurInHangar = Setting.bool(false),
  enableMotionBlurInCinematics = Setting.bool(true),
  enableMotionBlurInGameplay = Setting.bool(false),
  sceneAntiAliasing = Setting.int(2),
  highGeometryDetail = Setting.bool(true),
  highGeometryDetailInHangar = Setting.bool(true),
  forceHighestQualityLod = Setting.bool(false),
  forceHighestQualityAnimations = Setting.bool(false),
  enableTwoSidedShadows = Setting.bool(false),
  enableTwoSidedShadows_hangar = Setting.bool(true),
  -- The sun's shadow map, in texels a side (256 to 4096).
  sunShadowResolution = Setting.int(2048),
  preventHangarDepthOfFieldHalos = Setting.bool(true),
  enableHangarDepthOfField = Setting.bool(true),
  hangarDepthOfField_blurAmount = Setting.float(0.5),
  sceneResolutionScale = Setting.float(1),
  sceneResolutionScale_hangar = Setting.float(1),
  enableBloom = Setting.bool(true),
  useFastBloom = Setting.bool(false),
  allowHdr = Setting.bool(true),
  enableColorGrading = Setting.bool(true),
  enableFog = Setting.bool(true),
  enableAfterburnerFireEffects = Setting.bool(true),
  useAfterburnerVolume = Setting.bool(true),
  enableAfterburnerDistortionEffects = Setting.bool(true),
  enableDistortionEffects = Setting.bool(true),
  enableContrailEffects = Setting.bool(true),
  enableEngineSmokeEffects = Setting.bool(true),
  enableWingCondensationEffects = Setting.bool(true),
  enableVaporConeEffects = Setting.bool(true),
  enableWingtipTrailEffects = Setting.bool(true),
  -- "Planar" mirrors the scene in the water; any other value draws the water without a reflection.
  waterReflectionMode = Setting.string("Planar"),
  waterReflectionMode_hangar = Setting.string("Planar"),
  subFrameBulletsMode = Setting.string("CurrentVehicleOnly"),
  enableWaterFoam = Setting.bool(true),
  waterShaderQuality = Setting.string("high"),
  sceneBlurQuality = Setting.string("medium"),
  sceneBlurQuality_hangar = Setting.string("high"),
  -- "VeryHigh", "High", "Medium" or anything else for the smallest blur kernel.
  depthOfFieldQuality = Setting.string("Medium"),
  -- Screen size of a flaring aircraft on a 0 to 100 scale (100 x the share of the view of a 1 m sphere, times 100); the
  -- richest flares from Tier1 down, none below Tier4.
  flareFOVPercentThresholdTier1 = Setting.float(20),
  flareFOVPercentThresholdTier2 = Setting.float(10),
  flareFOVPercentThresholdTier3 = Setting.float(4),
  flareFOVPercentThresholdTier4 = Setting.float(1),
  engineSmokeNoiseMaxDistance = Setting.float(1500),
  wingtipNoiseMaxDistance = Setting.float(800),
  afterburnerVolumeFovPercentThreshold = Setting.float(0.01),
  logParticleStats = Setting.bool(false),
  atmosphereSkyboxDownsampleFactor = Setting.int(2),
  highQualityEffectsEnabled = Setting.bool(true),
}

global_SkyrendGraphicsSettings = SkyrendGraphicsSettings

return SkyrendGraphicsSettings

-- The graphics defaults that fit the renderer. A software rasteriser (Mesa's llvmpipe, softpipe or swrast: a
-- virtual display, a machine without a GPU driver) pays CPU time for every pixel and every full-screen pass, so
-- there the defaults draw the scene at half the window's size, the sun's shadows into a map of half the size, and
-- neither bloom nor the water's mirror picture (the HUD stays at the window's size); each player's decal atlas is
-- 512 texels a side instead of 1024 (its only copy is the renderer's: 1 MB an aircraft instead of 4 MB, for a
-- scene drawn at half size). Only the defaults change: a value the player set (Setting:setValue) wins over them.
local SkyrendRendererQuality = {}

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- The defaults a software renderer draws with, by setting name.
SkyrendRendererQuality.softwareDefaults = {
  sceneResolutionScale = 0.5,
  sceneResolutionScale_hangar = 0.5,
  enableBloom = false,
  waterReflectionMode = "None",
  sunShadowResolution = 1024,
  masterTextureLimit = 1,
}

-- Puts the software defaults in place when the renderer is a software one; says whether it did.
function SkyrendRendererQuality.applyDefaults(usesSoftwareRenderer, rendererName)
  if not usesSoftwareRenderer then
    return false
  end
  local settings = require("apps.skyrend.client.SkyrendGraphicsSettings")
  local names = {}
  for name, value in pairs(SkyrendRendererQuality.softwareDefaults) do
    local setting = settings[name]
    assert(setting ~= nil, "no graphics setting " .. name)
    setting.defaultValue = value
    names[#names + 1] = name
  end
  table.sort(names)
  log("software renderer (" .. tostring(rendererName) .. "): lighter graphics defaults for " .. table.concat(names, ", "))
  return true
end

return SkyrendRendererQuality

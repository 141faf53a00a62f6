-- The overrides the app places on computer-flown aircraft of a mission: a scripted flight along a track.
local AiProfile = require("apps.skyrend.shared.ai.AiProfile")

local SkyrendAiOverrides = {}

-- A flight through the locations (arrays of three numbers) node by node, once, no faster than the speed limit
-- (none: no limit), by a bot of middling skill.
function SkyrendAiOverrides.scriptedFlight(locations, speedLimit)
  local track = {}
  for index, location in ipairs(locations) do
    track[index] = { locationOverride = location, flattenVehicleRotationPercent = 0 }
  end
  return {
    aiProfile = AiProfile.create(0.5, 0),
    track = track,
    shouldLoopTrack = false,
    speedLimit = speedLimit,
  }
end

return SkyrendAiOverrides

-- A test mission on the shipped map: fly to the objective over the sea, then take the north island's control point
-- for your team. It runs on a match server as the intro mission's script; what it heard is in
-- SkyrendTestMission.heard, so a test or a developer can follow it.
local SkyrendTestMission = {}

SkyrendTestMission.nativeType = "Skyrend.IntroMissionSimulationScript"
SkyrendTestMission.objectiveId = "test-objective"
SkyrendTestMission.controlPointId = "test-control-point"

local function at(x, y, z)
  return { locationOverride = { x, y, z }, flattenVehicleRotationPercent = 1 }
end

-- The mission's script table, fresh for each run.
function SkyrendTestMission.scriptTable()
  local mission = { heard = {} }
  SkyrendTestMission.heard = mission.heard
  local function hear(text)
    mission.heard[#mission.heard + 1] = text
  end

  local function spawnControlPoint(native)
    -- The point sits over the north island (the map's control-point-a); its rings mark 800 m around it.
    native:spawnControlPointWaypointForLua({
      waypointId = SkyrendTestMission.controlPointId, position = at(0, 400, 2000), triggerRadius = 150,
      controlRadius = 800, controlPointIndex = 0,
      capturedCallback = function(teamIndex) hear("control point taken by team " .. teamIndex) end,
    })
  end

  return {
    nativeTypeForNative = SkyrendTestMission.nativeType,
    dispatchStartForNative = function(context)
      local native = context.simulation
      native:spawnMissionWaypointForLua({
        waypointId = SkyrendTestMission.objectiveId, position = at(0, 500, 800), triggerRadius = 100, removeOnTrigger = true,
        failRadius = 0, directionTargetAngleThreshold = 5,
        triggerCallback = function()
          if mission.objectiveReached then return end
          mission.objectiveReached = true
          hear("objective reached")
          spawnControlPoint(native)
        end,
        failCallback = function() hear("objective failed") end,
      })
      hear("started")
      return nil
    end,
    dispatchUpdateForNative = function() return nil end,
    jumpToCheckpointForNative = function() return nil end,
  }
end

return SkyrendTestMission

-- The tutorial's first lesson, run on the match server as the intro mission's script: the ghost thumb holds on the
-- guns' button until the player fires, then drags the afterburner into its lock until the player locks it; tooltips
-- name the afterburner and an enemy aircraft for a few seconds; the bouncing arrow points at the weapon switch until
-- the player changes weapon (for a while at most); the world arrow points at a ring ahead until the player flies through it. Each step
-- clears what the one before it showed. What happened is in SkyrendTutorialMission.heard and in the log, so a test
-- or a developer can follow it.
local SkyrendTutorialMission = {}

SkyrendTutorialMission.nativeType = "Skyrend.IntroMissionSimulationScript"
SkyrendTutorialMission.steps = { "fire-guns", "lock-afterburner", "tooltips", "switch-weapons", "fly-to-ring", "done" }
SkyrendTutorialMission.afterburnerTooltipId = "tutorial-afterburner"
SkyrendTutorialMission.enemyTooltipId = "tutorial-enemy"
SkyrendTutorialMission.ringId = "tutorial-ring"

-- Seconds of mission time the tooltips stay before the next step.
SkyrendTutorialMission.tooltipSeconds = 4

-- Seconds of mission time the weapon switch is shown at most.
SkyrendTutorialMission.switchWeaponsSeconds = 6

-- Metres ahead of the player, at the player's height, that the ring stands.
SkyrendTutorialMission.ringDistance = 1500

local function vehicleOf(native, accept)
  for _, vehicle in ipairs(native:getAllVehiclesForLua()) do
    if vehicle.exists and not vehicle.isDead and accept(vehicle) then
      return vehicle
    end
  end
  return nil
end

-- The mission's script table, fresh for each run, for the player of the given account.
function SkyrendTutorialMission.scriptTable(playerAccountId)
  local mission = { heard = {}, stepIndex = 0, stepSeconds = 0 }
  SkyrendTutorialMission.heard = mission.heard
  SkyrendTutorialMission.current = mission
  local function hear(text)
    mission.heard[#mission.heard + 1] = text
    Engine.Debug.Log("[Lua] tutorial: " .. text)
  end

  -- The match server running the lesson, as its start handed it over.
  local function native()
    return mission.server
  end

  local function player()
    local server = native()
    if server == nil then return nil end
    return vehicleOf(server, function(vehicle) return vehicle.ownerAccountId == playerAccountId end)
  end

  local enter = {}
  local finished = {}

  enter["fire-guns"] = function(server)
    server:setThumbShouldHold(true)
    server:setThumbUiElement("FireGuns")
  end
  finished["fire-guns"] = function(flown) return flown.wantsCannonsFiring end

  enter["lock-afterburner"] = function(server)
    server:setThumbShouldHold(false)
    server:setThumbShouldDoAfterburnerLockAnimation(true)
  end
  finished["lock-afterburner"] = function(flown) return flown.afterburnerIsLocked end

  enter["tooltips"] = function(server, flown)
    server:clearThumb()
    server:spawnTooltipForLua({
      tooltipId = SkyrendTutorialMission.afterburnerTooltipId, configId = "arrow-label-afterburner", targetUiElementId = "Afterburner",
      anchorX = 0.5, anchorY = 1, pivotX = 0.5, pivotY = 0, width = 360,
    })
    local enemy = vehicleOf(server, function(vehicle) return vehicle.teamIndex ~= flown.teamIndex end)
    if enemy ~= nil then
      server:spawnTooltipForLua({
        tooltipId = SkyrendTutorialMission.enemyTooltipId, configId = "arrow-label-enemy", targetVehicleId = enemy.id,
        anchorX = 0.5, anchorY = 1, pivotX = 0.5, pivotY = 0, width = 320,
      })
    end
  end
  finished["tooltips"] = function() return mission.stepSeconds >= SkyrendTutorialMission.tooltipSeconds end

  enter["switch-weapons"] = function(server, flown)
    server:removeAllTooltips()
    mission.moduleAtStart = flown.activeModuleConfigIndexOrNegativeOne
    server:setArrowUiElement({ uiElementIdNativeEnumName = "SwitchWeapons", edgeFactor = 0.5, arrowLabelConfigId = "arrow-label-switch-weapons" })
  end
  -- An aircraft with one kind of missile has nothing to switch to: the arrow then stays for a while and the lesson goes on.
  finished["switch-weapons"] = function(flown)
    return flown.activeModuleConfigIndexOrNegativeOne ~= mission.moduleAtStart or mission.stepSeconds >= SkyrendTutorialMission.switchWeaponsSeconds
  end

  enter["fly-to-ring"] = function(server, flown)
    server:clearArrow()
    local at = flown.location
    -- Straight ahead on the aircraft's heading (its rotation levelled), at its height.
    local ahead = server:resolveScriptedPositionForLua({
      vehicleId = flown.id, anchoredLocationOffset = { 0, 0, SkyrendTutorialMission.ringDistance }, flattenVehicleRotationPercent = 1,
    })[1]
    local ring = { ahead[1], at[2], ahead[3] }
    server:spawnMissionWaypointForLua({
      waypointId = SkyrendTutorialMission.ringId, position = { locationOverride = ring, flattenVehicleRotationPercent = 1 },
      triggerRadius = 150, removeOnTrigger = true, failRadius = 0, directionTargetAngleThreshold = 5,
      triggerCallback = function() mission.ringReached = true end,
      failCallback = function() hear("ring failed") end,
    })
    server:setWorldArrowTarget({ waypointId = SkyrendTutorialMission.ringId })
  end
  finished["fly-to-ring"] = function() return mission.ringReached == true end

  enter["done"] = function(server)
    server:clearWorldArrow()
  end
  finished["done"] = function() return false end

  local function goTo(index, flown)
    mission.stepIndex = index
    mission.stepSeconds = 0
    local name = SkyrendTutorialMission.steps[index]
    enter[name](native(), flown)
    hear(name)
  end

  -- Moves the lesson on to the named step, as if the player had done what the steps before it ask.
  function mission.jumpTo(name)
    for index, step in ipairs(SkyrendTutorialMission.steps) do
      if step == name then
        local flown = player()
        if flown == nil then error("the tutorial has no aircraft of " .. tostring(playerAccountId) .. " to teach", 0) end
        goTo(index, flown)
        return
      end
    end
    error("the tutorial has no step '" .. tostring(name) .. "'", 0)
  end

  return {
    nativeTypeForNative = SkyrendTutorialMission.nativeType,
    dispatchStartForNative = function(context)
      mission.server = context.simulation
      hear("started")
      return nil
    end,
    -- The lesson begins once the player's aircraft flies, and moves on when the player has done what a step shows.
    dispatchUpdateForNative = function(deltaTime)
      local flown = player()
      if flown == nil then return nil end
      if mission.stepIndex == 0 then
        goTo(1, flown)
        return nil
      end
      mission.stepSeconds = mission.stepSeconds + deltaTime
      if finished[SkyrendTutorialMission.steps[mission.stepIndex]](flown) then
        goTo(mission.stepIndex + 1, flown)
      end
      return nil
    end,
    jumpToCheckpointForNative = function(checkpointName)
      mission.jumpTo(checkpointName)
      return nil
    end,
  }
end

return SkyrendTutorialMission

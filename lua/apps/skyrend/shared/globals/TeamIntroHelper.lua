-- The team introduction of a round's warm-up: each team's aircraft lined up near the map centre, the camera passing
-- along the lines, and a fade to black over the last second. The native client asks the state every frame.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local TeamIntroHelper = ClassRuntime.class("apps.skyrend.shared.globals.TeamIntroHelper")
local TeamIntroState = ClassRuntime.class("apps.skyrend.shared.globals.TeamIntroState")

-- How long the pass takes, how far apart the aircraft stand, and how far the two lines are from the centre.
TeamIntroHelper.duration = 6
TeamIntroHelper.fadeSeconds = 1
TeamIntroHelper.spacing = 25
TeamIntroHelper.lineOffset = 60
TeamIntroHelper.height = 1500
TeamIntroHelper.fieldOfView = 35

ClassRuntime.singleton(TeamIntroHelper, function()
  return ClassRuntime.new(TeamIntroHelper, {})
end)

-- The roster of the client's match: account ids per team index, in roster order.
local function rosterByTeam(clientSimulation)
  local teams = {}
  local context = clientSimulation and clientSimulation.simulationContext
  local members = context and context.matchData and context.matchData.members or {}
  for _, member in ipairs(members) do
    local teamIndex = member.teamIndex
    local accountId = member.userSnapshot and member.userSnapshot.accountId
    if teamIndex ~= nil and accountId ~= nil then
      teams[teamIndex] = teams[teamIndex] or {}
      table.insert(teams[teamIndex], accountId)
    end
  end
  return teams
end

function TeamIntroHelper:TeamIntroHelper_buildTeamIntroState(clientSimulation)
  return ClassRuntime.new(TeamIntroState, { teams = rosterByTeam(clientSimulation), stopped = false })
end

-- Rotations as {x, y, z, w}: a turn about the vertical axis, one about the sideways axis, and their product.
local function yaw(degrees)
  local half = math.rad(degrees) / 2
  return { 0, math.sin(half), 0, math.cos(half) }
end

local function pitch(degrees)
  local half = math.rad(degrees) / 2
  return { math.sin(half), 0, 0, math.cos(half) }
end

local function multiply(a, b)
  return {
    a[4] * b[1] + a[1] * b[4] + a[2] * b[3] - a[3] * b[2],
    a[4] * b[2] - a[1] * b[3] + a[2] * b[4] + a[3] * b[1],
    a[4] * b[3] + a[1] * b[2] - a[2] * b[1] + a[3] * b[4],
    a[4] * b[4] - a[1] * b[1] - a[2] * b[2] - a[3] * b[3],
  }
end

local function rotate(q, v)
  local p = multiply(multiply(q, { v[1], v[2], v[3], 0 }), { -q[1], -q[2], -q[3], q[4] })
  return { p[1], p[2], p[3] }
end

local function clamp01(value)
  return math.max(0, math.min(1, value))
end

-- The map centre's frame: forward is its rotation's forward flattened onto the ground.
local function centreFrame(input)
  local centre = input.mapCenter or { 0, 0, 0 }
  local rotation = input.mapCenterRotation or { 0, 0, 0, 1 }
  local forward = rotate(rotation, { 0, 0, 1 })
  local heading = math.deg((math.atan2 or math.atan)(forward[1], forward[3]))
  return centre, heading
end

function TeamIntroState:TeamIntroState_calculateTeamIntro(input)
  local helper = TeamIntroHelper
  local elapsed = input.elapsedTime or 0
  local centre, heading = centreFrame(input)
  local facing = yaw(heading)
  local perspectiveTeam = input.perspectiveTeamIndex or 1

  -- The perspective team stands on the near line facing across; every other team on the far line facing back.
  local vehicleResults = {}
  for teamIndex, accountIds in pairs(self.teams) do
    local near = teamIndex == perspectiveTeam
    local side = near and -1 or 1
    local count = #accountIds
    for slot, accountId in ipairs(accountIds) do
      local along = (slot - (count + 1) / 2) * helper.spacing
      local offset = rotate(facing, { along, 0, side * helper.lineOffset })
      table.insert(vehicleResults, {
        accountId = accountId,
        location = { centre[1] + offset[1], centre[2] + helper.height, centre[3] + offset[3] },
        rotation = multiply(facing, yaw(near and 0 or 180)),
      })
    end
  end

  -- The camera slides along the near line, behind and above it, looking across at the far line.
  local progress = clamp01(elapsed / helper.duration)
  local sweep = (progress - 0.5) * 2 * helper.spacing * 4
  local cameraOffset = rotate(facing, { sweep, 12, -helper.lineOffset - 45 })
  local cameraRotation = multiply(multiply(facing, yaw(-10 + 20 * progress)), pitch(6))

  local fadeStart = helper.duration - helper.fadeSeconds
  return {
    vehicleResults = vehicleResults,
    cameraSimulationLocation = { centre[1] + cameraOffset[1], centre[2] + helper.height + cameraOffset[2], centre[3] + cameraOffset[3] },
    cameraRotation = cameraRotation,
    fadeToBlackPercent = clamp01((elapsed - fadeStart) / helper.fadeSeconds),
    cameraFieldOfView = helper.fieldOfView,
    allowEmoteButton = true,
  }
end

function TeamIntroState:TeamIntroState_stop()
  self.stopped = true
end

return TeamIntroHelper

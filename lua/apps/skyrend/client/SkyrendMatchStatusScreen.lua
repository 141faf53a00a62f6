-- The match status over the faded HUD while the client shows it (the match-status key, the HUD's match row): the
-- game mode and its goal, the time left, and both teams with their score and each member's kills, deaths and score,
-- the player's own team on the left (team 1 there for a viewer of neither team, as in a replay). It follows the client's flag; it changes nothing of the match.
local SkyrendKeyNames = require("apps.skyrend.client.SkyrendKeyNames")

local SkyrendMatchStatusScreen = {}

-- Seconds between two readings of the match while the screen shows.
SkyrendMatchStatusScreen.refreshSeconds = 0.25
-- The most members a team's column lists.
SkyrendMatchStatusScreen.rowsPerTeam = 10

local friendlyColor, enemyColor, textColor, dimColor = "3FA9F5", "F5483F", "FFFFFF", "B4BEC8"

-- What each game mode asks of a team, by the name of its driver; the score to reach fills in.
local goals = {
  Deathmatch = "Shoot down the other team: the first team to %d points wins the round",
  Elimination = "Shoot down every aircraft of the other team to win the round",
  ControlPoints = "Hold the control points: the first team to %d points wins the round",
  VIPDeathmatch = "Shoot down the other team and protect your VIP: the first team to %d points wins",
  PriorityTarget = "Shoot down the other team's priority targets",
}
local modeTitles = {
  Deathmatch = "DEATHMATCH", Elimination = "ELIMINATION", ControlPoints = "CONTROL POINTS", VIPDeathmatch = "VIP DEATHMATCH",
  PriorityTarget = "PRIORITY TARGET",
}

-- The game mode's title and goal line from the match's game-mode table.
function SkyrendMatchStatusScreen.describeMode(gameModeConfig)
  local driver = gameModeConfig and gameModeConfig.driverData and gameModeConfig.driverData.name or "Deathmatch"
  local score = gameModeConfig and gameModeConfig.defaultScoreRequiredToEndRound
  local goal = goals[driver] or "Score more than the other team before the time runs out"
  if goal:find("%%d") then
    goal = score ~= nil and string.format(goal, score) or "Score more than the other team before the time runs out"
  end
  return modeTitles[driver] or string.upper(driver), goal
end

-- "9:05" for 545 s; nil for no timer.
function SkyrendMatchStatusScreen.formatTimeLeft(seconds)
  if seconds == nil then
    return "NO TIME LIMIT"
  end
  local whole = math.max(0, math.ceil(seconds))
  return string.format("TIME LEFT  %d:%02d", whole // 60, whole % 60)
end

-- The members of a team's status, best first: by score, then kills, then fewest deaths, then account.
function SkyrendMatchStatusScreen.ranked(members)
  local sorted = {}
  for index, member in ipairs(members or {}) do
    sorted[index] = member
  end
  table.sort(sorted, function(a, b)
    if a.score ~= b.score then return a.score > b.score end
    if a.kills ~= b.kills then return a.kills > b.kills end
    if a.deaths ~= b.deaths then return a.deaths < b.deaths end
    return tostring(a.accountId) < tostring(b.accountId)
  end)
  return sorted
end

local function pilotNames(clientTable)
  local names = {}
  local matchData = clientTable.simulationContext and clientTable.simulationContext.matchData or {}
  for _, member in ipairs(matchData.members or {}) do
    local snapshot = member.userSnapshot
    if snapshot ~= nil and snapshot.accountId ~= nil then
      names[snapshot.accountId] = snapshot.pilotName or snapshot.accountId
    end
  end
  return names
end

-- The screen's parts: the title lines, then per column its header, score and rows.
local function build(client, clientTable)
  local native = Skyrend.HUD.AppScreenElement(client, "SkyrendMatchStatusScreen")
  local screen = { native = native, client = client, clientTable = clientTable, names = pilotNames(clientTable), columns = {}, sinceRefresh = 0 }
  native:addBox(0, 0, 1920, 1080, "000000", 0.55)
  native:addBox(0, 0, 1720, 900, "0B1620", 0.85)
  screen.title = native:addText(0, 390, 1600, 70, "", 54, "center", textColor)
  screen.goal = native:addText(0, 330, 1600, 44, "", 28, "center", dimColor)
  screen.time = native:addText(0, 282, 1600, 44, "", 30, "center", textColor)
  for column = 1, 2 do
    local x = column == 1 and -430 or 430
    local parts = { rows = {} }
    parts.header = native:addText(x - 100, 215, 560, 52, "", 36, "left", textColor)
    parts.score = native:addText(x + 290, 215, 160, 52, "", 44, "right", textColor)
    native:addText(x - 110, 165, 540, 36, "PILOT", 22, "left", dimColor)
    native:addText(x + 170, 165, 80, 36, "K", 22, "center", dimColor)
    native:addText(x + 240, 165, 80, 36, "D", 22, "center", dimColor)
    native:addText(x + 320, 165, 100, 36, "SCORE", 22, "center", dimColor)
    for row = 1, SkyrendMatchStatusScreen.rowsPerTeam do
      local y = 165 - row * 46
      local entry = {}
      entry.highlight = native:addBox(x, y, 780, 42, friendlyColor, 0.25)
      entry.name = native:addText(x - 110, y, 540, 42, "", 26, "left", textColor)
      entry.kills = native:addText(x + 170, y, 80, 42, "", 26, "center", textColor)
      entry.deaths = native:addText(x + 240, y, 80, 42, "", 26, "center", textColor)
      entry.score = native:addText(x + 320, y, 100, 42, "", 26, "center", textColor)
      parts.rows[row] = entry
    end
    screen.columns[column] = parts
  end
  local key = SkyrendKeyNames.describe(global_SkyrendKeyBindings.showMatchStatus)
  native:addText(0, -405, 1600, 40, key .. ": close", 24, "center", dimColor)
  return screen
end

-- side: "own", "enemy", or nil for a viewer who plays in neither team (a replay).
local function fillColumn(screen, parts, team, teamIndex, side, ownAccountId)
  local native = screen.native
  local title = side == "own" and "YOUR TEAM  (TEAM " .. teamIndex .. ")" or side == "enemy" and "ENEMY TEAM  (TEAM " .. teamIndex .. ")"
    or "TEAM " .. teamIndex
  native:setText(parts.header, title)
  native:setColor(parts.header, side == "enemy" and enemyColor or side == "own" and friendlyColor or textColor, 1)
  native:setText(parts.score, tostring(team and team.roundScore or 0))
  local members = SkyrendMatchStatusScreen.ranked(team and team.members)
  for row, entry in ipairs(parts.rows) do
    local member = members[row]
    local shown = member ~= nil
    for _, part in ipairs({ entry.name, entry.kills, entry.deaths, entry.score }) do
      native:setPartVisible(part, shown)
    end
    native:setPartVisible(entry.highlight, shown and member.accountId == ownAccountId)
    if shown then
      native:setText(entry.name, screen.names[member.accountId] or tostring(member.accountId))
      native:setText(entry.kills, tostring(member.kills))
      native:setText(entry.deaths, tostring(member.deaths))
      native:setText(entry.score, tostring(member.score))
    end
  end
end

-- Reads the match from the client and fills the screen.
function SkyrendMatchStatusScreen.refresh(screen)
  local client, clientTable, native = screen.client, screen.clientTable, screen.native
  local gameModeConfig = clientTable.sharedSimulation and clientTable.sharedSimulation.gameModeConfig
  local title, goal = SkyrendMatchStatusScreen.describeMode(gameModeConfig)
  native:setText(screen.title, title)
  native:setText(screen.goal, goal)
  native:setText(screen.time, SkyrendMatchStatusScreen.formatTimeLeft(client:getTimeRemaining()))
  local status = client:getNativeMatchStatus()
  local ownAccountId = clientTable.simulationContext and clientTable.simulationContext.accountId
  local ownTeam = nil
  for teamIndex, team in ipairs(status.teams) do
    for _, member in ipairs(team.members) do
      if member.accountId == ownAccountId then ownTeam = teamIndex end
    end
  end
  local leftTeam = ownTeam or 1
  local rightTeam = leftTeam == 1 and 2 or 1
  fillColumn(screen, screen.columns[1], status.teams[leftTeam], leftTeam, ownTeam and "own", ownAccountId)
  fillColumn(screen, screen.columns[2], status.teams[rightTeam], rightTeam, ownTeam and "enemy", ownAccountId)
end

local current = nil

-- Once per frame after the client's: shows the screen while the client shows the match status, filled anew every
-- refreshSeconds, and hides it otherwise. A new client gets a new screen (the old one went with its client).
function SkyrendMatchStatusScreen.update(client, clientTable, deltaTime)
  if current ~= nil and (current.client ~= client or current.native.isDestroyed) then
    current = nil
  end
  local showing = client._isShowingMatchStatus == true
  if current == nil then
    if not showing then
      return
    end
    current = build(client, clientTable)
  end
  if showing then
    current.sinceRefresh = current.sinceRefresh + (deltaTime or 0)
    if not current.native.isVisible or current.sinceRefresh >= SkyrendMatchStatusScreen.refreshSeconds then
      current.sinceRefresh = 0
      SkyrendMatchStatusScreen.refresh(current)
    end
  end
  current.native:setVisible(showing)
end

-- Whether the match status shows.
function SkyrendMatchStatusScreen.isOpen()
  return current ~= nil and current.native.isVisible
end

return SkyrendMatchStatusScreen

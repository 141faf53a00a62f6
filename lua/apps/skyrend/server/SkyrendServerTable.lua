-- The table the game's match server is built from: the framework's keys (the match, its configuration, the log
-- functions), the shared simulation's table, and the callbacks the server calls back into the app.
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendMatchContent = require("apps.skyrend.shared.SkyrendMatchContent")
local SkyrendLoadouts = require("apps.skyrend.shared.SkyrendLoadouts")
local ServerHost = require("platform.shared.realtime.ServerHost")
-- The map scenes' vehicle markers are instances of this component class.
require("apps.skyrend.shared.components.VehiclePlacementComponent")

local SkyrendServerTable = {}

-- The aircraft a player may fly, in the order the server lists them.
SkyrendServerTable.forPlayerVehicleConfigIds = { "aircraft-falcon", "aircraft-kestrel" }

-- options: matchId, members (the roster's Lua tables), privateKey, isLocalClientSimulation, isCombinedClientServer (the
-- server of a process that also runs the player's client), matchType, hostRegion, configContext,
-- sharedSimulation, allowIdleBots, averageRankingPoints, simulationScript (a script table, or nil for none),
-- isInScene (a flag, or a function asked each time), developerAccountIds (a set), destroySimulation (called with the
-- reason and the error id), notifyMatchResult (called with the result table; without it the results are kept in
-- the table's "matchResults").
function SkyrendServerTable.build(options)
  options = options or {}
  local sharedSimulation = options.sharedSimulation or SkyrendMatchContent.createSharedSimulationTable()
  local gameModeConfig = sharedSimulation.gameModeConfig
  gameModeConfig.driverData = gameModeConfig.driverData or { name = "Deathmatch" }
  local developerAccountIds = options.developerAccountIds or {}
  return ServerHost.addLogFunctions({
    isLocalClientSimulation = options.isLocalClientSimulation == true,
    allowReplays = options.allowReplays == true,
    shouldEnableUpdateStateDeltaCompression = true,
    configContext = options.configContext or SkyrendConfigs.createConfigContext(),
    simulationContext = {
      matchId = options.matchId or "local-match",
      hostRegion = options.hostRegion,
      isLocalClientSimulation = options.isLocalClientSimulation == true,
      isCombinedClientServerForNative = options.isCombinedClientServer == true,
      matchData = { members = options.members or {}, privateKey = options.privateKey, matchType = options.matchType or {} },
    },
    destroySimulation = function(self, reason, errorIdOrNull)
      if options.destroySimulation then
        options.destroySimulation(reason, errorIdOrNull)
      end
    end,

    sharedSimulation = sharedSimulation,
    mutator = sharedSimulation.mutator or {},
    allowIdleBots = options.allowIdleBots == true,
    averageRankingPoints = options.averageRankingPoints or 0,
    matchResults = {},
    notifyMatchResultFromNative = function(self, result)
      self.matchResults[#self.matchResults + 1] = result
      if options.notifyMatchResult then
        options.notifyMatchResult(result)
      end
    end,
    getAllForPlayerVehicleConfigIdsForNative = function(self)
      return { table.unpack(SkyrendServerTable.forPlayerVehicleConfigIds) }
    end,
    -- A member's aircraft flies the shipped loadout of its configuration, painted and wearing its decals: the
    -- factory grey is the templates' own colour, and a match of it looks unpainted.
    buildEquipmentSetForAccountForNative = function(self, accountId, vehicleConfigId)
      return SkyrendLoadouts.equipmentSet(vehicleConfigId, SkyrendLoadouts.matchVariant)
    end,
    buildSimulationScriptForNativeCallback = function(self)
      return options.simulationScript
    end,
    getIsInSceneForNative = function(self)
      if type(options.isInScene) == "function" then
        return options.isInScene() == true
      end
      return options.isInScene == true
    end,
    isAccountDeveloper = function(self, accountId)
      return developerAccountIds[accountId] == true
    end,
  })
end

return SkyrendServerTable

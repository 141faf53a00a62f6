-- The join file a server host writes for the player it keeps a place for, and what the joining client makes of it.
-- The roster travels as plain values (configurations by their ids), which the client turns back into the roster's
-- tables from its own configuration.
local JsonText = require("platform.shared.core.JsonText")

local SkyrendJoinFile = {}

local function configId(config)
  return type(config) == "table" and config._config_id or nil
end

-- One member as plain values.
local function encodeMember(member)
  local snapshot = member.userSnapshot or {}
  local emoteIds = {}
  for index, emote in ipairs(snapshot.equippedEmotes or {}) do
    emoteIds[index] = configId(emote)
  end
  local bot = snapshot.serverBotConfig
  return {
    teamIndex = member.teamIndex,
    isServerBot = member.isServerBot == true,
    accountId = snapshot.accountId,
    pilotName = snapshot.pilotName,
    vehicleConfigId = configId(snapshot.equippedVehicleConfig),
    vehicleLevelIndex = snapshot.equippedVehicleLevelIndex or 0,
    pilotIconConfigId = configId(snapshot.pilotIconConfig),
    emoteConfigIds = emoteIds,
    serverBot = bot ~= nil and {
      aiDifficulty = bot.aiDifficulty, kiddiePoolPercent = bot.kiddiePoolPercent, familyLevelIndex = bot.familyLevelIndex,
    } or nil,
  }
end

-- The JSON text of the join file: where the server is, the match, the account with its proof, the roster and the
-- game mode.
function SkyrendJoinFile.encode(options)
  local members = {}
  for index, member in ipairs(options.members) do
    members[index] = encodeMember(member)
  end
  return JsonText.encode({
    address = options.address, port = options.port, matchId = options.matchId, accountId = options.accountId,
    memberHash = options.memberHash, matchData = { members = members, gameMode = options.gameMode },
  }, { members = true, emoteConfigIds = true }) .. "\n"
end

local function config(configContext, id)
  if id == nil then
    return nil
  end
  return configContext:getConfigOrNullUntyped(id)
end

-- The roster's tables from the join file's match data, with the configurations of this client's context.
function SkyrendJoinFile.decodeMembers(configContext, matchData)
  local members = {}
  for index, plain in ipairs(matchData.members or {}) do
    local emotes = {}
    for emoteIndex, id in ipairs(plain.emoteConfigIds or {}) do
      emotes[emoteIndex] = config(configContext, id)
    end
    members[index] = {
      teamIndex = plain.teamIndex,
      isServerBot = plain.isServerBot == true,
      userSnapshot = {
        accountId = plain.accountId,
        pilotName = plain.pilotName,
        equippedVehicleConfig = config(configContext, plain.vehicleConfigId),
        equippedVehicleLevelIndex = plain.vehicleLevelIndex or 0,
        pilotIconConfig = config(configContext, plain.pilotIconConfigId),
        equippedEmotes = emotes,
        normalizedPilotSkillLevelsByNativeFieldName = {},
        serverBotConfig = plain.serverBot,
      },
    }
  end
  return members
end

return SkyrendJoinFile

-- The player's contracts in a match: each a requirement with a progress count. The client's kill count is read
-- every half second; each kill it gained advances the contract by one, and the HUD's contract pop-up is handed
-- one progress record per counted kill until the requirement is met.
local SkyrendContracts = {}

SkyrendContracts.pollInterval = 0.5

-- The one contract of a local match: three kills.
function SkyrendContracts.newKillContract()
  return {
    questConfigId = "quest-first-sortie",
    requirementStateId = "requirement-kills",
    contractIndex = 1,
    contractDisplayName = "First sortie",
    requirementDisplayName = "Destroy 3 enemy aircraft",
    requiredProgress = 3,
    progress = 0,
    seenKills = 0,
    sinceLastPoll = 0,
  }
end

-- The progress records for a kill count of `kills`: one per newly counted kill, none past the requirement.
function SkyrendContracts.advance(contract, kills)
  local records = {}
  while contract.seenKills < kills do
    contract.seenKills = contract.seenKills + 1
    if contract.progress < contract.requiredProgress then
      local previous = contract.progress
      contract.progress = previous + 1
      records[#records + 1] = { previousProgress = previous, newProgress = contract.progress }
    end
  end
  return records
end

-- The native record the HUD shows for one advance.
function SkyrendContracts.toNative(contract, record)
  local native = Skyrend.HUD.NativeContractProgress()
  native.questConfigId = contract.questConfigId
  native.requirementStateId = contract.requirementStateId
  native.contractIndex = contract.contractIndex
  native.contractDisplayName = contract.contractDisplayName
  native.requirementDisplayName = contract.requirementDisplayName
  native.requiredProgress = contract.requiredProgress
  native.previousProgress = record.previousProgress
  native.newProgress = record.newProgress
  return native
end

-- The local player's kills this round, as the client's match status gives them (without building its tables).
local function localKills(client, accountId)
  if accountId == nil then
    return 0
  end
  return client:getRoundPlayerKillsForLua(accountId)
end

-- Once a frame: polls the kill count and hands the HUD a record per counted kill.
function SkyrendContracts.update(contract, client, accountId, deltaTime)
  contract.sinceLastPoll = contract.sinceLastPoll + deltaTime
  if contract.sinceLastPoll < SkyrendContracts.pollInterval then
    return
  end
  contract.sinceLastPoll = 0
  for _, record in ipairs(SkyrendContracts.advance(contract, localKills(client, accountId))) do
    client:notifyContractProgressFromLua(SkyrendContracts.toNative(contract, record))
  end
end

return SkyrendContracts

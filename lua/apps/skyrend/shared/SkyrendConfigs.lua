-- The game's content configurations, shared by client and server.
local ConfigContext = require("platform.shared.config.ConfigContext")
local SkyrendMedals = require("apps.skyrend.shared.SkyrendMedals")
local SkyrendMatchContent = require("apps.skyrend.shared.SkyrendMatchContent")
local SkyrendEquipmentContent = require("apps.skyrend.shared.SkyrendEquipmentContent")
local SkyrendModsContent = require("apps.skyrend.shared.SkyrendModsContent")

local SkyrendConfigs = {}

-- An emote of the menu or, for the ping system, one the game sends itself; one without an icon shows its text, in a
-- dark tint that reads on the white capsule such emotes are drawn on.
local function emote(configId, locKey, sortIndex, isForPingSystem, withoutIcon)
  return {
    _config_id = configId,
    emoteIconPath = not withoutIcon and "hud/emotes/" .. configId:gsub(":", "-") .. ".png" or nil,
    initiallyOwned = true,
    locKey = locKey,
    tint = withoutIcon and { 0.1, 0.14, 0.22, 1 } or { 1, 1, 1, 1 },
    sortIndex = sortIndex,
    isForPingSystem = isForPingSystem,
    soundClipPath = isForPingSystem and "sounds/emotes/ping.wav" or "sounds/emotes/emote.wav",
  }
end

local function configs()
  local result = {
    { _config_id = "SkyrendDeveloperConfig" },
    { _config_id = "pilot-icon-default", iconPath = "icons/pilots/pilot-icon-default.png" },
    { _config_id = "pilot-banner-default", iconPath = "icons/pilots/pilot-banner-default.png" },
    emote("emote-good-game", "emote.good_game", 1, false),
    emote("emote-thanks", "emote.thanks", 2, false),
    emote("emote-attack", "emote.attack", 3, false),
    emote("emote-nice-shot", "emote.nice_shot", 4, false),
    emote("emote-on-my-way", "emote.on_my_way", 5, false, true),
    emote("emote:help", "emote.ping.help", 10, true),
    emote("emote:attack", "emote.ping.attack", 11, true),
    emote("emote:move", "emote.ping.move", 12, true),
    emote("emote:defend", "emote.ping.defend", 13, true),
    {
      _config_id = "LogMessageConfig_GainedTheLead",
      locKey = "log.gained_the_lead",
      color = { 0.2, 0.6, 1, 1 },
      audioClipPath = "sounds/log/gained-the-lead.wav",
      audioClipVolume = 0.8,
      audioClipPitch = 1,
    },
    {
      _config_id = "LogMessageConfig_LostTheLead",
      locKey = "log.lost_the_lead",
      color = { 1, 0.3, 0.2, 1 },
      audioClipPath = "sounds/log/lost-the-lead.wav",
      audioClipVolume = 0.8,
      audioClipPitch = 1,
    },
    {
      _config_id = "mission-tutorial",
      missionReminder = { prefabPath = "prefabs/hud/mission-reminder-tutorial" },
    },
    {
      _config_id = "arrow-label-fire-missile",
      labelText = "Fire!",
      locKey = { injectedKey = "tutorial.arrow.fire" },
      focusRingOnly = false,
      includeFocusRingShadow = true,
    },
    {
      _config_id = "arrow-label-afterburner",
      labelText = "Hold the afterburner to speed up",
      focusRingOnly = false,
      includeFocusRingShadow = false,
    },
    {
      _config_id = "arrow-label-enemy",
      labelText = "Enemy aircraft",
      focusRingOnly = true,
      includeFocusRingShadow = true,
    },
    {
      _config_id = "arrow-label-switch-weapons",
      labelText = "Switch weapons",
      focusRingOnly = false,
      includeFocusRingShadow = false,
    },
    SkyrendMatchContent.mapConfig,
  }
  for _, equipment in ipairs(SkyrendEquipmentContent.configs()) do
    result[#result + 1] = equipment
  end
  for _, mod in ipairs(SkyrendModsContent.configs()) do
    result[#result + 1] = mod
  end
  for _, medal in ipairs(SkyrendMedals.configs()) do
    result[#result + 1] = medal
  end
  return result
end

-- A new config context over the content.
function SkyrendConfigs.createConfigContext()
  return ConfigContext.create(configs())
end

return SkyrendConfigs

-- The game's content configurations, shared by client and server.
local ConfigContext = require("platform.shared.config.ConfigContext")
local SkyrendMedals = require("apps.skyrend.shared.SkyrendMedals")
local SkyrendMatchContent = require("apps.skyrend.shared.SkyrendMatchContent")

local SkyrendConfigs = {}

local function configs()
  local result = {
    { _config_id = "SkyrendDeveloperConfig" },
    { _config_id = "pilot-icon-default" },
    { _config_id = "pilot-banner-default" },
    { _config_id = "emote-good-game" },
    { _config_id = "emote-thanks" },
    { _config_id = "emote-attack" },
    { _config_id = "aircraft-falcon" },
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
    SkyrendMatchContent.mapConfig,
  }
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

-- The game's content configurations, shared by client and server.
local ConfigContext = require("platform.shared.config.ConfigContext")

local SkyrendConfigs = {}

local function configs()
  return {
    { _config_id = "developer-config" },
    { _config_id = "pilot-icon-default" },
    { _config_id = "pilot-banner-default" },
    { _config_id = "emote-good-game" },
    { _config_id = "emote-thanks" },
    { _config_id = "emote-attack" },
    { _config_id = "aircraft-falcon" },
    { _config_id = "mission-tutorial" },
  }
end

-- A new config context over the content.
function SkyrendConfigs.createConfigContext()
  return ConfigContext.create(configs())
end

return SkyrendConfigs

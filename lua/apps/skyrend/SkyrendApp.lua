-- The game's part of start-up: its settings reach the native side.
local SkyrendApp = {}

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- role: "client" or "server host". A server host needs only the globals.
function SkyrendApp.applySettings(role)
  local native = Skyrend.SkyrendNativeApp
  native.applyLuaGlobals()
  if role == "client" then
    native.applyLuaClientSettings()
    native.applyLuaInputBindings()
    native.appWillMount()
  end
  log("settings applied (version " .. native.settingsVersion .. ")")
end

return SkyrendApp

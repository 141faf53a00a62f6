-- Loads the app's modules and sets the globals the native host reads: REGISTRY, VALUES_REGISTRY, RUNTIME.
local Bootstrap = {}

-- The modules that make up the app, in load order.
local appModules = {
  "platform.shared.runtime.ClassRuntime",
  "platform.shared.runtime.UnityLuaComponents",
  "platform.shared.core.TimeScale",
  "platform.shared.settings.Setting",
  "platform.shared.config.ConfigContext",
  "platform.shared.realtime.SimulationGlobals",
  "platform.shared.realtime.ClientSimulationGlobals",
  "platform.unityintegration.ClientSettings",
  "platform.unityintegration.AssetBundleLoader",
  "platform.unityintegration.keybinding.InputGlobals",
  "platform.unityintegration.keybinding.KeyCode",
  "platform.unityintegration.keybinding.InputBinding",
  "apps.skyrend.shared.SkyrendGlobals",
  "apps.skyrend.shared.configschema.AssetPathSchemas",
  "apps.skyrend.shared.SkyrendStatsConverters",
  "apps.skyrend.shared.SkyrendStatsContent",
  "apps.skyrend.shared.SkyrendMedals",
  "apps.skyrend.shared.SkyrendMatchContent",
  "apps.skyrend.shared.SkyrendConfigs",
  "apps.skyrend.shared.globals.TeamIntroHelper",
  "platform.unityintegration.UnityEditorConfigAccess",
  "apps.skyrend.client.SkyrendClientSettings",
  "apps.skyrend.client.SkyrendGraphicsSettings",
  "apps.skyrend.client.SkyrendKeyBindings",
  "apps.skyrend.client.SkyrendScreenLocking",
  "apps.skyrend.client.FloatActionInputs",
  "apps.skyrend.SkyrendApp",
  "platform.shared.realtime.ServerHost",
  "platform.shared.app.LaunchContext",
  "platform.shared.app.NativeApp",
  "platform.shared.app.Registry",
}

local function loadModules(role)
  for _, name in ipairs(appModules) do
    package.loaded[name] = nil
  end
  local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
  for _, name in ipairs(appModules) do
    require(name)
  end
  local NativeApp = require("platform.shared.app.NativeApp")
  NativeApp.setRole(role)
  -- Tools that load the modules without a host give no launch context.
  local contextJson = bootstrap_launchContextJsonString
  NativeApp.setLaunchContext(contextJson and require("platform.shared.app.LaunchContext").decode(contextJson) or {})
  require("platform.shared.app.Registry").install()
  RUNTIME = { get_class_for_name = ClassRuntime.get_class_for_name }
end

-- role: "client" or "server host".
function Bootstrap.boot(role)
  VALUES_REGISTRY = VALUES_REGISTRY or {}
  -- Reloads the app's code into the same state (hot swap).
  bootstrap_loadLua = function() loadModules(role) end
  loadModules(role)
end

return Bootstrap

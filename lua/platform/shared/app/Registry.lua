-- Fills the global REGISTRY with the callbacks the native host binds or looks up by name. The host keeps the
-- functions it bound at load, so each one finds the app anew: after a hot swap they reach the reloaded code.
local Registry = {}
local UnityLuaComponents = require("platform.shared.runtime.UnityLuaComponents")

local function app()
  return require("platform.shared.app.NativeApp").get_singleton()
end

function Registry.install()
  REGISTRY = {
    unity_lua_start = function() app():start() end,
    unity_lua_update = function() app():update() end,
    unity_lua_late_update = function() app():lateUpdate() end,
    unity_lua_on_gui = function() app():onGui() end,
    unity_lua_on_application_pause = function(isPaused) app():onApplicationPause(isPaused) end,
    unity_lua_shut_down = function(forApplicationQuit) app():shutDown(forApplicationQuit) end,
    unity_lua_handle_low_memory = function() app():handleLowMemory() end,
    unity_lua_unity_error = function(text) app():unityError(text) end,
    unity_lua_localize_key = function(key, replacements) return app():localizeKey(key, replacements) end,
    unity_lua_signpost_event = function(name) app():signpostEvent(name) end,
    unity_lua_get_on_demand_download_info = function() return app():getOnDemandDownloadInfo() end,
    AddressableConfig_getAddressableConfigIdForNative = function(configTable, allowInvalidConfig)
      return app():getAddressableConfigId(configTable, allowInvalidConfig)
    end,
    unity_lua_isDeveloperKeyModifierDown = function() return app():isDeveloperKeyModifierDown() end,
    PerformanceOverlayView_getLuaMemoryInfoForNative = function() return app():getLuaMemoryInfo() end,
    TextProperties_getDefaultFontPathForNative = function() return app():getDefaultFontPath() end,
    unity_bridge_message = function(message) app():bridgeMessage(message) end,
    unity_lua_on_hot_swap = function() app():onHotSwap() end,
    LocalizationContext_getLocalizedStringForNative = function(context, locKey) return app():localizeKey(locKey) end,
    unity_lua_component_create = UnityLuaComponents.create,
    unity_lua_component_enable = UnityLuaComponents.enable,
    unity_lua_component_disable = UnityLuaComponents.disable,
    unity_lua_component_destroy = UnityLuaComponents.destroy,
    unity_lua_component_generate_serialized_properties = UnityLuaComponents.generateSerializedProperties,
    unity_lua_component_apply_serialized_properties = UnityLuaComponents.applySerializedProperties,
    -- Asked by the asset loader whether a skin material bundle's dependencies may be left out: assets are local
    -- here, so nothing is ever left out.
    skipDependenciesOfLiveryMaterialAssetBundles = function(assetBundleName) return false end,
  }
  require("apps.skyrend.shared.SkyrendStatsConverters").install(REGISTRY)
  require("apps.skyrend.shared.ai.AiProfile").install(REGISTRY)
  require("apps.skyrend.client.views.UILayerStack").install(REGISTRY)
  UnityLuaComponent = UnityLuaComponents
  -- Called by the host after the first load of a launch with "--focus-window".
  client_utils_focus_window = function() app():focusWindow() end
end

return Registry

-- What editor tools read of the app without running a match: the game's configuration and a localization
-- context. Localized texts are looked up through the app, so the context carries no state of its own.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")

local UnityEditorConfigAccess = ClassRuntime.class("platform.unityintegration.UnityEditorConfigAccess")

ClassRuntime.singleton(UnityEditorConfigAccess, function()
  return ClassRuntime.new(UnityEditorConfigAccess, {
    configContext = SkyrendConfigs.createConfigContext(),
    localizationContext = {},
  })
end)

return UnityEditorConfigAccess

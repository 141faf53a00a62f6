-- The UI layers the native HUD canvases and the app's screens are stacked in, lowest first. Each entry is the
-- single instance of the class named by the enumeration and the entry, carrying its "name" and "ordinal".
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local enumName = "apps.skyrend.client.views.SkyrendUiLayer"
local SkyrendUiLayer = {}

local names = {
  "EmoteFeed",
  "WorldSpaceGlowHUDBelow",
  "GlowHUD",
  "HUD",
  "WorldSpaceGlowHUDAbove",
  "HudAboveScrim",
  "ChatMenu",
  "CinematicOverlay",
  -- The app's own screens over the match (match status, menu): above everything of the HUD.
  "AppScreens",
}

for ordinal, name in ipairs(names) do
  local entry = { name = name, ordinal = ordinal - 1 }
  ClassRuntime.singleton(ClassRuntime.class(enumName .. "." .. name), function() return entry end)
  SkyrendUiLayer[name] = entry
end

return SkyrendUiLayer

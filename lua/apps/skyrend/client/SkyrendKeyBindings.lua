-- The game's default key bindings: the global table global_SkyrendKeyBindings, one input binding per action.
local InputBinding = require("platform.unityintegration.keybinding.InputBinding")

local function key(name, intensity) return { key = name, intensity = intensity or 1 } end
local function axis(name, multiplier) return { axis = name, multiplier = multiplier or 1 } end

local SkyrendKeyBindings = {
  pitch = InputBinding.new({ name = "Pitch", strokes = { key("S", 1), key("W", -1), axis("Mouse Y", -1) },
    negativeStrokeDisplayName = "W" }),
  roll = InputBinding.new({ name = "Roll", strokes = { key("D", 1), key("A", -1) }, negativeStrokeDisplayName = "A" }),
  yaw = InputBinding.new({ name = "Yaw", strokes = { key("E", 1), key("Q", -1) }, negativeStrokeDisplayName = "Q" }),
  fireGuns = InputBinding.new({ name = "Fire guns", shortName = "Guns", strokes = { key("Mouse0"), key("Space") } }),
  fireActiveWeapon = InputBinding.new({ name = "Fire weapon", shortName = "Weapon", strokes = { key("Mouse1"), key("F") } }),
  deployFlares = InputBinding.new({ name = "Deploy flares", shortName = "Flares", strokes = { key("X") } }),
  afterburner = InputBinding.new({ name = "Afterburner", shortName = "Boost", strokes = { key("LeftShift") } }),
  airbrakes = InputBinding.new({ name = "Airbrakes", shortName = "Brake", strokes = { key("LeftControl") } }),
  freeLookCamera = InputBinding.new({ name = "Free look", shortName = "Look", strokes = { key("C") } }),
  menuOrBack = InputBinding.new({ name = "Menu", strokes = { key("Escape") } }),
}

global_SkyrendKeyBindings = SkyrendKeyBindings

return SkyrendKeyBindings

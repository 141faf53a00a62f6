-- One input action: its names, the value it gives while unbound, and the key strokes that drive it. The native
-- side reads each stroke as { keyIntensity, toggle, keyGroup = { keyCodes, mouseButtons, scrollDirection },
-- axisConfig = { axisName, sensitivityOverride, exponentOverride, deadZoneOverride, inverted } }; the builders
-- below make them from key names.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
local KeyCode = require("platform.unityintegration.keybinding.KeyCode")

local InputBinding = ClassRuntime.class("platform.unityintegration.keybinding.InputBinding")

-- A stroke of keys and mouse buttons ("Mouse0" to "Mouse4") that gives the intensity while any of them is held;
-- a toggle stroke latches the intensity on one press and clears it on the next.
function InputBinding.keys(names, intensity, toggle)
  local keyCodes, mouseButtons = {}, {}
  for _, name in ipairs(names) do
    local button = name:match("^Mouse(%d)$")
    if button ~= nil then
      mouseButtons[#mouseButtons + 1] = tonumber(button)
    else
      keyCodes[#keyCodes + 1] = assert(KeyCode[name], "unknown key: " .. name)
    end
  end
  return {
    keyIntensity = intensity or 1,
    toggle = toggle == true,
    keyGroup = { keyCodes = keyCodes, mouseButtons = mouseButtons },
  }
end

-- A stroke active while the wheel scrolls: direction 1 up, -1 down.
function InputBinding.scroll(direction, intensity)
  return {
    keyIntensity = intensity or 1,
    keyGroup = { keyCodes = {}, mouseButtons = {}, scrollDirection = direction },
  }
end

-- An axis stroke: "Mouse X", "Mouse Y" or a platform axis, with optional sensitivity, exponent, deadZone and inverted.
function InputBinding.axis(name, shape)
  shape = shape or {}
  return {
    keyIntensity = 0,
    axisConfig = {
      axisName = name,
      sensitivityOverride = shape.sensitivity,
      exponentOverride = shape.exponent,
      deadZoneOverride = shape.deadZone,
      inverted = shape.inverted == true,
    },
  }
end

function InputBinding.new(fields)
  assert(type(fields.name) == "string", "an input binding needs a name")
  return ClassRuntime.new(InputBinding, {
    name = fields.name,
    shortName = fields.shortName or fields.name,
    unboundValue = fields.unboundValue or 0,
    defaultDeadZone = fields.defaultDeadZone or 0.05,
    defaultExponent = fields.defaultExponent or 1,
    strokes = fields.strokes or {},
    negativeStrokeDisplayName = fields.negativeStrokeDisplayName,
    strokeDisplayName = fields.strokeDisplayName,
  })
end

-- The key name the HUD shows for the binding: for an axis binding the stroke that drives it negative, else the
-- display name the binding was given (strokeDisplayName); nil when it has neither.
function InputBinding:getNegativeKeyStrokeDisplayNameOrNullForNative()
  return self.negativeStrokeDisplayName or self.strokeDisplayName
end

function InputBinding:getResolvedStrokes()
  local strokes = {}
  for i, stroke in ipairs(self.strokes) do
    strokes[i] = stroke
  end
  return strokes
end

return InputBinding

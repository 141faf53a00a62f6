-- One input action: its names, the value it gives while unbound, and the key strokes that drive it. The native
-- side reads each stroke as { keyIntensity, toggle, keyGroup = { keyCodes, mouseButtons, scrollDirection },
-- axisConfig = { axisName, sensitivityOverride, exponentOverride, deadZoneOverride, inverted } }; the builders
-- below make them from key names.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
local KeyCode = require("platform.unityintegration.keybinding.KeyCode")
local KeyDisplayNames = require("platform.unityintegration.keybinding.KeyDisplayNames")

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
    -- Kept for the HUD's key hints; the native side reads only the codes.
    keyNames = names,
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

-- The text the HUD shows for the binding's key: for an axis of two keys the key that drives it negative, else the
-- display name the binding was given (strokeDisplayName), else the first key of its first key stroke; nil when no
-- key is bound (a mouse axis, the wheel, nothing).
function InputBinding:getNegativeKeyStrokeDisplayNameOrNullForNative()
  if self.negativeStrokeDisplayName ~= nil then
    return KeyDisplayNames.of(self.negativeStrokeDisplayName)
  end
  if self.strokeDisplayName ~= nil then
    return self.strokeDisplayName
  end
  for _, stroke in ipairs(self.strokes) do
    if stroke.keyNames ~= nil and stroke.keyNames[1] ~= nil then
      return KeyDisplayNames.of(stroke.keyNames[1])
    end
  end
  return nil
end

function InputBinding:getResolvedStrokes()
  local strokes = {}
  for i, stroke in ipairs(self.strokes) do
    strokes[i] = stroke
  end
  return strokes
end

return InputBinding

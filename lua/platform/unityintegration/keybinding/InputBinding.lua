-- One input action: its names, the value it gives while unbound, and the key strokes that drive it. A stroke is
-- { key = "W", intensity = 1 } for a key or button, or { axis = "Mouse Y", multiplier = 1 } for an axis.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local InputBinding = ClassRuntime.class("platform.unityintegration.keybinding.InputBinding")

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
  })
end

-- The display name of the stroke that drives the axis negative, for axis bindings; nil otherwise.
function InputBinding:getNegativeKeyStrokeDisplayNameOrNullForNative()
  return self.negativeStrokeDisplayName
end

function InputBinding:getResolvedStrokes()
  local strokes = {}
  for i, stroke in ipairs(self.strokes) do
    strokes[i] = stroke
  end
  return strokes
end

return InputBinding

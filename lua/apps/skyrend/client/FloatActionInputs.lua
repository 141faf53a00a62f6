-- Float action inputs: small number expressions evaluated against a game event by the native side. A constant,
-- a named float property of the event, or the product of two inputs.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local FloatActionInputs = {}

local ConstantFloatActionInput = ClassRuntime.class("apps.skyrend.client.ConstantFloatActionInput")
local EventPropertyFloatActionInput = ClassRuntime.class("apps.skyrend.client.EventPropertyFloatActionInput")
local MultiplyFloatActionInput = ClassRuntime.class("apps.skyrend.client.MultiplyFloatActionInput")

function FloatActionInputs.constant(value)
  return ClassRuntime.new(ConstantFloatActionInput, { value = value })
end

function FloatActionInputs.eventProperty(key)
  return ClassRuntime.new(EventPropertyFloatActionInput, { key = key })
end

function FloatActionInputs.multiply(a, b)
  return ClassRuntime.new(MultiplyFloatActionInput, { a = a, b = b })
end

FloatActionInputs.ConstantFloatActionInput = ConstantFloatActionInput
FloatActionInputs.EventPropertyFloatActionInput = EventPropertyFloatActionInput
FloatActionInputs.MultiplyFloatActionInput = MultiplyFloatActionInput

return FloatActionInputs

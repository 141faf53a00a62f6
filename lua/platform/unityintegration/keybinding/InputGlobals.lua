-- Input switches the native side reads with Lua truth.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local InputGlobals = ClassRuntime.class("platform.unityintegration.keybinding.InputGlobals")

ClassRuntime.singleton(InputGlobals, function()
  return ClassRuntime.new(InputGlobals, {
    disableInputBindings = false,
  })
end)

return InputGlobals

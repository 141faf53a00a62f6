-- One player or developer option: a typed value with a default. The native side reads the current value
-- through getValueForNative when it copies a table of settings onto its settings classes.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local Setting = ClassRuntime.class("platform.shared.settings.Setting")

local checks = {
  bool = function(value) return type(value) == "boolean" end,
  int = function(value) return math.type(value) == "integer" end,
  float = function(value) return type(value) == "number" end,
  string = function(value) return type(value) == "string" end,
}

local function check(kind, value)
  if not checks[kind](value) then
    error("a " .. kind .. " setting cannot hold " .. tostring(value) .. " (" .. type(value) .. ")", 3)
  end
end

function Setting.new(kind, defaultValue)
  assert(checks[kind], "unknown setting kind: " .. tostring(kind))
  check(kind, defaultValue)
  return ClassRuntime.new(Setting, { kind = kind, defaultValue = defaultValue, value = nil })
end

function Setting.bool(defaultValue) return Setting.new("bool", defaultValue) end
function Setting.int(defaultValue) return Setting.new("int", defaultValue) end
function Setting.float(defaultValue) return Setting.new("float", defaultValue) end
function Setting.string(defaultValue) return Setting.new("string", defaultValue) end

function Setting:getValue()
  if self.value ~= nil then
    return self.value
  end
  return self.defaultValue
end

-- nil goes back to the default.
function Setting:setValue(value)
  if value ~= nil then
    check(self.kind, value)
  end
  self.value = value
end

function Setting:getValueForNative()
  return self:getValue()
end

return Setting

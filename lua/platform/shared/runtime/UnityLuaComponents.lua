-- Lua classes as scene components: the native container creates an instance per contained component and
-- forwards its life cycle here. A component class may define onCreate, onEnable, onDisable and onDestroy,
-- and any dispatch method the container calls by name (dispatchAwake, dispatchStart, ...).
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local UnityLuaComponents = {}

local function copyInto(target, values)
  local copy = {}
  for key, value in pairs(values or {}) do
    copy[key] = value
    target[key] = value
  end
  return copy
end

local function call(instance, name)
  local method = instance[name]
  if type(method) == "function" then
    method(instance)
  end
end

function UnityLuaComponents.create(classTable, container, serializedPropertiesJsonString, objects, curves)
  local instance = ClassRuntime.new(classTable, { container = container })
  UnityLuaComponents.applySerializedProperties(instance, serializedPropertiesJsonString, objects, curves)
  call(instance, "onCreate")
  return instance
end

function UnityLuaComponents.enable(instance) call(instance, "onEnable") end
function UnityLuaComponents.disable(instance) call(instance, "onDisable") end
function UnityLuaComponents.destroy(instance) call(instance, "onDestroy") end

function UnityLuaComponents.generateSerializedProperties(instance)
  return {
    serializedPropertiesJsonString = instance.serializedPropertiesJsonString,
    unityObjectsMap = copyInto({}, instance.savedObjects),
    animationCurvesMap = copyInto({}, instance.savedCurves),
  }
end

function UnityLuaComponents.applySerializedProperties(instance, serializedPropertiesJsonString, objects, curves)
  instance.serializedPropertiesJsonString = serializedPropertiesJsonString
  instance.savedObjects = copyInto(instance, objects)
  instance.savedCurves = copyInto(instance, curves)
end

return UnityLuaComponents

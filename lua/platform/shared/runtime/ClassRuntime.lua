-- The class runtime: every class is a table with "name", "simple_name", "superclasses" and, for a class
-- with a single instance, "get_singleton". Objects have their class table as metatable.
local ClassRuntime = {}

local classesByName = {}

local function simpleNameOf(name)
  return name:match("([^.]+)$")
end

-- Defines a class by its full name, optionally extending one superclass.
function ClassRuntime.class(name, superclass)
  assert(type(name) == "string" and name ~= "", "a class needs a full name")
  local class = {
    name = name,
    simple_name = simpleNameOf(name),
    superclasses = { superclass },
  }
  class.__index = class
  if superclass ~= nil then
    setmetatable(class, { __index = superclass })
  end
  classesByName[name] = class
  return class
end

-- Gives the class a lazily created single instance, reached through "get_singleton".
function ClassRuntime.singleton(class, create)
  local instance = nil
  class.get_singleton = function()
    if instance == nil then
      instance = create()
    end
    return instance
  end
  return class
end

-- A new object of the class, with the class table as its metatable.
function ClassRuntime.new(class, fields)
  return setmetatable(fields or {}, class)
end

function ClassRuntime.get_class_for_name(name)
  return classesByName[name]
end

return ClassRuntime

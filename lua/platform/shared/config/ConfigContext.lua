-- The content as the native side reads it: configuration tables by identifier, each carrying its own
-- identifier under "_config_id", listed in a fixed order (both network ends build their string library from it).
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local ConfigContext = ClassRuntime.class("platform.shared.config.ConfigContext")

function ConfigContext.create(configs)
  local context = ClassRuntime.new(ConfigContext, { orderedConfigIds = {}, configsById = {} })
  for _, config in ipairs(configs or {}) do
    context:add(config)
  end
  return context
end

function ConfigContext:add(config)
  local id = config._config_id
  assert(type(id) == "string" and id ~= "", "a configuration needs a non-empty _config_id")
  assert(self.configsById[id] == nil, "duplicate configuration id: " .. id)
  self.configsById[id] = config
  self.orderedConfigIds[#self.orderedConfigIds + 1] = id
end

function ConfigContext:getOrderedConfigIds()
  return table.move(self.orderedConfigIds, 1, #self.orderedConfigIds, 1, {})
end

function ConfigContext:getConfigOrNullUntyped(configId)
  return self.configsById[configId]
end

return ConfigContext

-- The stack of UI layers: the native HUD canvases (and later the app's screens), ordered by their layer's
-- ordinal; entries of the same ordinal keep the order they came in.
require("apps.skyrend.client.views.SkyrendUiLayer")

local UILayerStack = {}

local entries = {}

function UILayerStack.add(object, ordinal)
  local at = #entries + 1
  for index = #entries, 1, -1 do
    if entries[index].ordinal <= ordinal then break end
    at = index
  end
  table.insert(entries, at, { object = object, ordinal = ordinal })
end

-- Removes the entry registered with this object and ordinal; anything else stays.
function UILayerStack.remove(object, ordinal)
  for index = 1, #entries do
    local entry = entries[index]
    if entry.object == object and entry.ordinal == ordinal then
      table.remove(entries, index)
      return
    end
  end
end

-- The ordinals of the stacked entries, lowest first.
function UILayerStack.ordinals()
  local result = {}
  for index, entry in ipairs(entries) do result[index] = entry.ordinal end
  return result
end

function UILayerStack.count()
  return #entries
end

function UILayerStack.install(registry)
  registry.UILayerComponent_addGameObjectForNative = UILayerStack.add
  registry.UILayerComponent_removeGameObjectForNative = UILayerStack.remove
end

return UILayerStack

-- Lua values as JSON text: tables with the keys 1..n as arrays, other tables as objects with their keys sorted,
-- so the same value always gives the same text.
local JsonText = {}

local maxDepth = 64

local escapes = { ['"'] = '\\"', ["\\"] = "\\\\", ["\b"] = "\\b", ["\f"] = "\\f", ["\n"] = "\\n", ["\r"] = "\\r", ["\t"] = "\\t" }

local function quote(text)
  return '"' .. text:gsub('[%c"\\]', function(c)
    return escapes[c] or string.format("\\u%04x", c:byte())
  end) .. '"'
end

local function number(value)
  if math.type(value) == "integer" then
    return string.format("%d", value)
  end
  -- JSON has no NaN or infinities.
  if value ~= value or value == math.huge or value == -math.huge then
    return "null"
  end
  if value == math.floor(value) and math.abs(value) < 2 ^ 53 then
    return string.format("%d", math.tointeger(value))
  end
  return string.format("%.17g", value)
end

local function isArray(value)
  local count = #value
  if count == 0 then
    return false
  end
  for key in pairs(value) do
    if math.type(key) ~= "integer" or key < 1 or key > count then
      return false
    end
  end
  return true
end

local encode

local function encodeTable(value, arrayKeys, key, depth, out)
  if depth > maxDepth then
    error("JSON text: nested deeper than " .. maxDepth .. " levels")
  end
  if isArray(value) or (next(value) == nil and arrayKeys[key]) then
    out[#out + 1] = "["
    for index = 1, #value do
      if index > 1 then
        out[#out + 1] = ","
      end
      encode(value[index], arrayKeys, nil, depth + 1, out)
    end
    out[#out + 1] = "]"
    return
  end
  local keys = {}
  for entryKey in pairs(value) do
    keys[#keys + 1] = tostring(entryKey)
  end
  table.sort(keys)
  local byText = {}
  for entryKey, entry in pairs(value) do
    byText[tostring(entryKey)] = entry
  end
  out[#out + 1] = "{"
  for index, text in ipairs(keys) do
    if index > 1 then
      out[#out + 1] = ","
    end
    out[#out + 1] = quote(text)
    out[#out + 1] = ":"
    encode(byText[text], arrayKeys, text, depth + 1, out)
  end
  out[#out + 1] = "}"
end

encode = function(value, arrayKeys, key, depth, out)
  local kind = type(value)
  if kind == "nil" then
    out[#out + 1] = "null"
  elseif kind == "boolean" then
    out[#out + 1] = value and "true" or "false"
  elseif kind == "number" then
    out[#out + 1] = number(value)
  elseif kind == "string" then
    out[#out + 1] = quote(value)
  elseif kind == "table" then
    encodeTable(value, arrayKeys, key, depth, out)
  else
    -- Functions and native objects have no JSON form; their text names them.
    out[#out + 1] = quote(tostring(value))
  end
end

-- The JSON text of the value. arrayKeys: the object keys whose empty tables are empty arrays (an empty Lua table
-- is an object otherwise).
function JsonText.encode(value, arrayKeys)
  local out = {}
  encode(value, arrayKeys or {}, nil, 1, out)
  return table.concat(out)
end

return JsonText

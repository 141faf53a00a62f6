-- The launch context the native host hands to the bootstrap as JSON (bootstrap_launchContextJsonString): one
-- flat object of string and boolean values, read here into a table.
local LaunchContext = {}

local escapes = { ['"'] = '"', ["\\"] = "\\", ["/"] = "/", b = "\b", f = "\f", n = "\n", r = "\r", t = "\t" }


-- Reads the JSON string that starts at position i (its opening quote); returns the text and the next position.
local function readString(json, i)
  local parts = {}
  local pos = i + 1
  while true do
    local c = json:sub(pos, pos)
    if c == "" then
      error("launch context: unterminated string")
    elseif c == '"' then
      return table.concat(parts), pos + 1
    elseif c == "\\" then
      local e = json:sub(pos + 1, pos + 1)
      if e == "u" then
        local hex = json:sub(pos + 2, pos + 5)
        local code = tonumber(hex, 16)
        if code == nil or #hex ~= 4 then error("launch context: bad \\u escape") end
        pos = pos + 6
        -- A surrogate pair stands for one character beyond the basic plane.
        if code >= 0xD800 and code <= 0xDBFF and json:sub(pos, pos + 1) == "\\u" then
          local low = tonumber(json:sub(pos + 2, pos + 5), 16)
          if low ~= nil and low >= 0xDC00 and low <= 0xDFFF then
            code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
            pos = pos + 6
          end
        end
        parts[#parts + 1] = utf8.char(code)
      elseif escapes[e] ~= nil then
        parts[#parts + 1] = escapes[e]
        pos = pos + 2
      else
        error("launch context: bad escape \\" .. e)
      end
    else
      local stop = json:find('["\\]', pos) or (#json + 1)
      parts[#parts + 1] = json:sub(pos, stop - 1)
      pos = stop
    end
  end
end

-- The context as a table of its keys; a missing or malformed text raises.
function LaunchContext.decode(json)
  assert(type(json) == "string", "launch context: no JSON text")
  local context = {}
  local pos = json:find("%S")
  if json:sub(pos or 1, pos or 1) ~= "{" then error("launch context: not a JSON object") end
  pos = json:find("%S", pos + 1)
  if json:sub(pos, pos) == "}" then return context end
  while true do
    if json:sub(pos, pos) ~= '"' then error("launch context: key expected at " .. pos) end
    local key
    key, pos = readString(json, pos)
    pos = json:find("%S", pos)
    if json:sub(pos, pos) ~= ":" then error("launch context: ':' expected at " .. tostring(pos)) end
    pos = json:find("%S", pos + 1)
    local c = json:sub(pos, pos)
    if c == '"' then
      context[key], pos = readString(json, pos)
    elseif json:sub(pos, pos + 3) == "true" then
      context[key], pos = true, pos + 4
    elseif json:sub(pos, pos + 4) == "false" then
      context[key], pos = false, pos + 5
    else
      error("launch context: string or boolean expected for " .. key)
    end
    pos = json:find("%S", pos)
    c = json:sub(pos or 0, pos or 0)
    if c == "}" then return context end
    if c ~= "," then error("launch context: ',' or '}' expected after " .. key) end
    pos = json:find("%S", pos + 1)
  end
end

return LaunchContext

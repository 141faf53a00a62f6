-- What a match the window's client plays without a server of its own (a joined match, a replay) does around its
-- client: the first frame builds the match, a start that fails logs one error line, leaves nothing of itself and
-- is not tried again, and the end destroys the client.
local SkyrendWindowMatch = {}

-- A new holder. failure names what could not be done in the error line ("the match could not be joined"); start
-- is called with a fresh match table to fill (its client in match.client) and the frame's argument; beforeEnd, when
-- given, is called with the client before it is destroyed.
function SkyrendWindowMatch.new(failure, start, beforeEnd)
  local holder = { match = nil }

  -- The running match for this frame, built on the first; nil once a start has failed.
  function holder.frame(argument)
    local match = holder.match
    if match ~= nil and match.failed then
      return nil
    end
    if match == nil then
      match = {}
      holder.match = match
      local started, startError = pcall(start, match, argument)
      if not started then
        Engine.Debug.LogError("[Lua] " .. failure .. ": " .. tostring(startError))
        holder.shutDown()
        holder.match = { failed = true }
        return nil
      end
    end
    return match
  end

  -- The match goes: its client says goodbye and is destroyed.
  function holder.shutDown()
    local match = holder.match
    holder.match = nil
    if match ~= nil and match.client ~= nil then
      local client = match.client
      match.client = nil
      if beforeEnd ~= nil then
        beforeEnd(client)
      end
      client:destroy()
    end
  end

  return holder
end

return SkyrendWindowMatch

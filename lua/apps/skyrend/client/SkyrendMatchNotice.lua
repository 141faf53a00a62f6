-- The notice that the player is out of the match: removed for being idle, the connection lost, the server shut down,
-- the join refused. One notice at a time says what happened, why in plain words, and what the player can do: Enter
-- starts a new local match or rejoins the joined one, and closing the window quits. While it shows, the match behind
-- it stands still and the player's input goes nowhere.
local SkyrendMatchNotice = {}

-- The key that starts again (a new local match, or a rejoin) while a notice shows.
SkyrendMatchNotice.continueKey = "Return"

-- The longest piece of a server's or the network's own text a notice shows.
SkyrendMatchNotice.maxQuotedLength = 120

-- The reasons the client's network gives for a silent server, and the server's reason when it shuts down.
local silentServerReasons = {
  ["Client hasn't received message from server in too long"] = "The server stopped answering.",
  ["Socket connect timeout"] = "The server never answered.",
}
local shutdownReason = "server is shutting down"

local showing = nil

-- A text from the other end shown on screen: one line, without control characters, no longer than the limit.
function SkyrendMatchNotice.quote(text)
  local line = tostring(text or ""):gsub("%c", " ")
  if #line > SkyrendMatchNotice.maxQuotedLength then
    line = line:sub(1, SkyrendMatchNotice.maxQuotedLength - 3) .. "..."
  end
  return line
end

-- The idle time-out in whole seconds where it is whole, as the game's globals give it.
local function idleSeconds()
  local seconds = global_SkyrendGlobals ~= nil and global_SkyrendGlobals.idleTimeoutDuration or nil
  if type(seconds) ~= "number" then
    return nil
  end
  if seconds == math.floor(seconds) then
    return string.format("%d", seconds)
  end
  return string.format("%.1f", seconds)
end

-- The notice for a notice of the client (the name SkyrendClientTable's notify gets, then its arguments), or nil for
-- one that does not end the connection. The notice is a table: kind ("idle", "shutdown", "lost", "disconnected",
-- "removed", "refused", "not found", "error"), title and reason.
function SkyrendMatchNotice.forClientNotice(name, first, second)
  if name == "server error" then
    if second == "_IDLE_" then
      local seconds = idleSeconds()
      return { kind = "idle", title = "Removed for being idle",
        reason = "You gave no input for " .. (seconds ~= nil and (seconds .. (seconds == "1" and " second" or " seconds")) or "too long")
          .. ", so the server took you out of the match." }
    end
    return { kind = "removed", title = "Removed from the match", reason = "The server said: " .. SkyrendMatchNotice.quote(first) }
  elseif name == "lost" then
    if first == shutdownReason then
      return { kind = "shutdown", title = "The server shut down", reason = "The match server is shutting down, so the match has ended." }
    end
    local silent = silentServerReasons[first]
    if silent ~= nil then
      return { kind = "lost", title = "Connection lost", reason = silent }
    end
    return { kind = "disconnected", title = "Disconnected", reason = "The server ended the connection: " .. SkyrendMatchNotice.quote(first) }
  elseif name == "client error" then
    local cause = type(second) == "string" and second:match("^InvalidRequestUdpMessage: (.*)$") or nil
    if cause ~= nil then
      if cause:find("match member hash mismatch", 1, true) then
        return { kind = "refused", title = "The server refused the join",
          reason = "The join file's member proof does not fit this match: the file is for another match, or it was changed." }
      end
      return { kind = "refused", title = "The server refused the join", reason = "The server said: " .. SkyrendMatchNotice.quote(cause) }
    end
    return { kind = "error", title = "Connection error", reason = "The connection failed: " .. SkyrendMatchNotice.quote(first) }
  elseif name == "not found" then
    return { kind = "not found", title = "No such match", reason = "The server has no match with the join file's match id." }
  end
  return nil
end

-- What the player can do: start again with Enter, or close the window.
function SkyrendMatchNotice.actionLine(isJoinedMatch)
  return (isJoinedMatch and "Press Enter to rejoin" or "Press Enter for a new match") .. "  -  Close the window to quit"
end

-- Shows the notice on the client's HUD, unless one already shows (the first reason is the one that counts).
-- Returns whether it showed.
function SkyrendMatchNotice.show(client, notice, isJoinedMatch)
  if showing ~= nil or notice == nil then
    return false
  end
  showing = { kind = notice.kind, title = notice.title, reason = notice.reason, action = SkyrendMatchNotice.actionLine(isJoinedMatch) }
  Engine.Debug.Log("[Lua] notice: " .. showing.title .. ": " .. showing.reason .. " (" .. showing.action .. ")")
  if client ~= nil then
    client:showMatchNoticeFromLua(showing.title, showing.reason, showing.action)
  end
  return true
end

-- True while a notice is up: the match behind it is over for the player, who has no pointer lock and no input there.
function SkyrendMatchNotice.isShowing()
  return showing ~= nil
end

-- The notice that shows (kind, title, reason, action), or nil.
function SkyrendMatchNotice.current()
  return showing
end

-- Whether the player asked to start again this frame, while a notice shows.
function SkyrendMatchNotice.wasContinuePressed()
  return showing ~= nil and Skyrend.SkyrendNativeApp.wasKeyPressedThisFrame(SkyrendMatchNotice.continueKey)
end

-- The match the notice was about has gone: no notice shows.
function SkyrendMatchNotice.clear()
  showing = nil
end

return SkyrendMatchNotice

-- A match result on disk. The result is written whole under a temporary name beside the asked-for path, and takes
-- that path only once the run has succeeded: a failed or cut-short run never leaves a file that looks complete.
local JsonText = require("platform.shared.core.JsonText")

local SkyrendMatchResultFile = {}

-- The result's keys whose values are arrays even when empty.
local arrayKeys = { rounds = true, members = true, roundTeams = true, inGameLatencyReports = true, byTeam = true }

function SkyrendMatchResultFile.encode(result)
  return JsonText.encode(result, arrayKeys) .. "\n"
end

-- The temporary name of a result: the path followed by ".partial". The executable creates that file at launch, to
-- learn then that the result can be written, and removes it whenever the run leaves it behind.
function SkyrendMatchResultFile.pendingPathFor(path)
  return path .. ".partial"
end

-- Writes the result under its temporary name in the directory of path; returns that name.
function SkyrendMatchResultFile.writePending(path, result)
  local text = SkyrendMatchResultFile.encode(result)
  local pendingPath = SkyrendMatchResultFile.pendingPathFor(path)
  local file, openError = io.open(pendingPath, "wb")
  if file == nil then
    error("the match result could not be written to " .. pendingPath .. ": " .. tostring(openError))
  end
  local written, writeError = file:write(text)
  local closed, closeError = file:close()
  if not written or not closed then
    os.remove(pendingPath)
    error("the match result could not be written to " .. pendingPath .. ": " .. tostring(writeError or closeError))
  end
  return pendingPath
end

-- The run succeeded: the pending file takes the asked-for path.
function SkyrendMatchResultFile.commit(pendingPath, path)
  local renamed, renameError = os.rename(pendingPath, path)
  if not renamed then
    os.remove(pendingPath)
    error("the match result could not be moved to " .. path .. ": " .. tostring(renameError))
  end
end

-- The run failed: the pending file goes.
function SkyrendMatchResultFile.discard(pendingPath)
  if pendingPath ~= nil then
    os.remove(pendingPath)
  end
end

return SkyrendMatchResultFile

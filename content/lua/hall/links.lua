-- Room links: a player who opens "qmx-hall://room/000012" starts (or wakes) the client with that
-- link as its start-up command, and lands in room 12 once logged in.
local links = {}

-- The room number of a room link, or nil for anything else. A query after the number (who
-- invited, from which channel) is for the attribution and leaves the room as it is.
function links.room_of(command)
  local digits, rest = string.match(command or "", "^qmx%-hall://room/(%d+)/?(.*)$")
  if digits == nil or (rest ~= "" and string.sub(rest, 1, 1) ~= "?") then return nil end
  return tonumber(digits)
end

-- The link that opens a room, to hand to friends.
function links.link_of(room)
  return string.format("qmx-hall://room/%06d", room)
end

-- Asks the shell for the start-up command; the answer comes back to on_command.
function links.check()
  Qmx_GameAPI.Qmx_GetExternalStartupCmd()
end

function links.on_command(command, enter)
  local room = links.room_of(command)
  if room == nil then return end
  print("hall: start-up link " .. command .. " enters room " .. room)
  enter(room)
end

return links

-- Room links: a player who opens "qmx-hall://room/000012" starts (or wakes) the client with that
-- link as its start-up command, and lands in room 12 once logged in.
local links = {}

local ROOM_PREFIX = "qmx-hall://room/"
-- Room numbers are at most nine digits: more is no room, and would not fit the server's number.
local MAX_DIGITS = 9

-- Links already reported as unusable: the command is asked for again after each login.
local reported = {}

-- The room number of a room link, or nil for anything else; the second answer is true for a
-- room link whose number is not a room. Scheme and path are read without regard to case. A
-- query after the number (who invited, from which channel) is for the attribution and leaves
-- the room as it is.
function links.room_of(command)
  if type(command) ~= "string" or string.lower(string.sub(command, 1, #ROOM_PREFIX)) ~= ROOM_PREFIX then
    return nil, false
  end
  local digits, rest = string.match(string.sub(command, #ROOM_PREFIX + 1), "^(%d+)/?(.*)$")
  if digits == nil or #digits > MAX_DIGITS or (rest ~= "" and string.sub(rest, 1, 1) ~= "?") then
    return nil, true
  end
  return tonumber(digits), false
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
  local room, unusable = links.room_of(command)
  if unusable and not reported[command] then
    reported[command] = true
    print("hall: start-up link " .. command .. " names no room, ignored")
  end
  if room == nil then return end
  print("hall: start-up link " .. command .. " enters room " .. room)
  enter(room)
end

return links

-- The lobby screen: top bar with the player, the announcement line, the room list and the status line.
local i18n = require "hall.i18n"
local digits = require "hall.digits"

local lobby = {}

local SCREEN = "hall/lobby"
local root
local shown_avatar

-- The picture shown for a player whose own is not named or cannot be loaded.
local PLACEHOLDER_AVATAR = "avatar_guest"
-- A name is measured on at most this many characters; a longer one is cut in any case.
local NAME_MAX_CHARS = 40
local ELLIPSIS = "…"
local avatar_warned = false

local function find(path)
  return root and root:Find(path)
end

function lobby.show(state)
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  shown_avatar = nil
  Qmx_UIAPI.Qmx_SetText(find("Top/Name"), i18n.get("guest"))
  digits.show(find("Top/Gold"), 0)
  -- An avatar without its picture is a blank square: it shows once the player's picture is in.
  local avatar = find("Top/Avatar")
  if avatar then avatar.SceneObject:SetActive(false) end
end

-- The longest start of the text (whole characters) that, with an ellipsis, fits the label's width.
local function fitted(node, text)
  local label = node and node.SceneObject:GetComponent("Text")
  local valid, bad = utf8.len(text)
  if valid == nil then
    text = string.sub(text, 1, bad - 1) -- a broken character and what follows it are no name
    valid = utf8.len(text)
  end
  if label == nil then return text end
  local width = node.Width
  local function fits(candidate)
    label.Content = candidate
    return label.PreferredWidth <= width
  end
  if valid <= NAME_MAX_CHARS and fits(text) then return text end
  local function start(chars)
    return string.sub(text, 1, (utf8.offset(text, chars + 1) or (#text + 1)) - 1)
  end
  local low, high = 0, math.min(valid, NAME_MAX_CHARS)
  while low < high do
    local middle = (low + high + 1) // 2
    if fits(start(middle) .. ELLIPSIS) then low = middle else high = middle - 1 end
  end
  return start(low) .. ELLIPSIS
end

-- The player's picture, or the placeholder (with one warning) when theirs is missing.
local function avatar_of(player)
  local picture = type(player.avatar) == "string" and player.avatar ~= ""
    and Qmx_AssetBundlesManageAPIv2.Qmx_LoadWebp(player.avatar)
  if picture then return picture end
  if not avatar_warned then
    avatar_warned = true
    warn("hall: no picture " .. tostring(player.avatar) .. " for the player, showing the placeholder")
  end
  return Qmx_AssetBundlesManageAPIv2.Qmx_LoadWebp(PLACEHOLDER_AVATAR)
end

function lobby.show_player(player)
  local name = find("Top/Name")
  Qmx_UIAPI.Qmx_SetText(name, fitted(name, tostring(i18n.name(player.name) or "")))
  digits.show(find("Top/Gold"), player.gold)
  -- The wheel's button says so while today's free spin is still there.
  Qmx_UIAPI.Qmx_SetText(find("Wheel/Label"), i18n.get(player.wheel and "wheel_free_now" or "wheel"))
  -- The picture is decoded once per avatar: the player's gold changes every round, the avatar seldom.
  local key = player.avatar or false
  if key == shown_avatar then return end
  local avatar = avatar_of(player)
  local node = find("Top/Avatar")
  local picture = avatar and node and node.SceneObject:GetComponent("RawImage")
  if picture then
    picture.Texture = avatar
    node.SceneObject:SetActive(true)
    shown_avatar = key
  end
end

function lobby.show_rooms(count)
  Qmx_UIAPI.Qmx_SetScrollViewChildCount(SCREEN:match("[^/]+$") .. "/Rooms/Viewport/Content", count)
end

-- item is the row's scene object, named "Scroll" and its row.
function lobby.fill_row(item, row, room)
  if room == nil then return end
  item = item.Transform
  local game = i18n.get("game_" .. tostring(room.game))
  Qmx_UIAPI.Qmx_SetText(item:Find("Title"), i18n.get("room_name", game, room.id))
  Qmx_UIAPI.Qmx_SetText(item:Find("Base"), i18n.get("room_base", room.base))
  Qmx_UIAPI.Qmx_SetText(item:Find("Seats"), i18n.get("room_seats", room.players, room.seats))
end

function lobby.set_status(text)
  Qmx_UIAPI.Qmx_SetText(find("Status"), text)
end

-- The announcement line scrolls through the marquee when the screen has one, else it just shows.
function lobby.announce(line)
  local marquee = find("Notice/PaoMa")
  if Qmx_UIAPI.Qmx_SetPaoMaDengForAll and marquee and marquee.SceneObject:GetComponent("PaoMaDeng") then
    Qmx_UIAPI.Qmx_SetPaoMaDengForAll(marquee, line, 1)
  else
    Qmx_UIAPI.Qmx_SetText(find("Notice/PaoMa/Text"), line)
  end
end

-- The standing line runs whenever no announcement is queued.
function lobby.announce_standing(line)
  local marquee = find("Notice/PaoMa")
  if Qmx_UIAPI.Qmx_SetPaoMaDengForAll and marquee and marquee.SceneObject:GetComponent("PaoMaDeng") then
    Qmx_UIAPI.Qmx_SetPaoMaDengForAll(marquee, line, 1000)
  end
end

-- After a language switch: texts the scripts set themselves are set again.
function lobby.refresh(state)
  if state.player then lobby.show_player(state.player) end
  local content = find("Rooms/Viewport/Content")
  if content == nil then return end
  for i = 0, content.ChildCount - 1 do
    local child = content:GetChild(i)
    local row = tonumber(string.match(child.Name, "^Scroll(%d+)$") or "")
    if row and child.SceneObject.ActiveSelf then
      lobby.fill_row(child.SceneObject, row, state.rooms[row + 1])
    end
  end
end

return lobby

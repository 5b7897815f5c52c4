-- The demo hall: a lobby with the player, gold, an announcement line and a long room list,
-- a settings panel, and the connection's status. Everything else hangs off these functions.
local net = require "hall.net"
local i18n = require "hall.i18n"
local lobby = require "hall.lobby"
local settings = require "hall.settings"
local join = require "hall.join"
local links = require "hall.links"
local update = require "hall.update"

local app = {}

local state = {
  player = nil,     -- { uid, name, gold, avatar } once logged in
  rooms = {},       -- rows of the room list
  announcements = {},
}

-- The hall's own screens come in their own bundle, loaded once the scripts run.
function app.start()
  Qmx_GameAPI.Qmx_PlayMusic("preloadres/hall_music", Qmx_GameAPI.Qmx_LoadInt("s_music", 60))
  -- A content update, when one is waiting, comes first: it reloads the scripts into the new content.
  update.check(function()
    Qmx_AssetBundlesManageAPIv2.Qmx_SetOption("NOTIFIER_FUNC", "OnBundleNotice")
    Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle({ "hall", "webp" }, 0.05, "hall")
  end)
end

function app.on_download_progress(...) update.on_progress(...) end
function app.on_download_end(...) update.on_end(...) end

function app.on_bundle(task, kind, detail, param)
  if kind == "exception" then
    print("hall: bundle load problem: " .. tostring(detail))
  elseif kind == "complete" and param == "hall" then
    app.show_hall()
  end
end

function app.show_hall()
  Qmx_UIAPI.Qmx_DeleteUI("Loading")
  lobby.show(state)
  app.status("status_connecting")
  net.on(net.GUEST_LOGIN, app.on_login)
  net.on(net.ROOM_LIST, app.on_rooms)
  net.on(net.ENTER_ROOM, app.on_enter)
  net.on(net.ANNOUNCEMENT, app.on_announcement)
  net.connect()
end

-- The status line, kept by key so a language switch can say it again.
function app.status(key, ...)
  state.status = { key = key, args = { ... } }
  lobby.set_status(i18n.get(key, ...))
end

function app.on_status(name, status, value)
  if status == "Connected" then
    app.status("status_online")
    net.send(net.GUEST_LOGIN, { device = Qmx_GameAPI.Qmx_GetMachineCode() })
  elseif status == "DisConnect" then
    app.status("status_lost")
    net.reconnect_later()
  elseif status == "FailConnect" then
    app.status("status_failed")
    net.reconnect_later()
  elseif status == "Timeout" then
    app.status("status_timeout")
  end
end

function app.on_packet(cmd, text)
  net.dispatch(cmd, text)
end

function app.on_login(message)
  if message.code ~= 0 then return end
  state.player = message
  lobby.show_player(state.player)
  net.send(net.ROOM_LIST, {})
  links.check()
end

-- The client's start-up command (a room link, say), asked for after each login.
function app.on_startup_command(command)
  links.on_command(command, function(room) net.send(net.ENTER_ROOM, { id = room }) end)
end

function app.on_rooms(message)
  state.rooms = message.rooms or {}
  lobby.show_rooms(#state.rooms)
end

-- Entering a room: 0 entered, 1 full, 2 no such room.
function app.on_enter(message)
  if message.code == 0 then
    app.status("room_entered", message.id)
    -- The room's link goes to the clipboard, ready to paste to friends.
    Qmx_SDKAPI.Qmx_CopyTextToClipboard(links.link_of(message.id))
  elseif message.code == 2 then
    app.status("room_missing", message.id)
  else
    app.status("room_full")
  end
end

function app.on_announcement(message)
  local line = message[i18n.code()] or message.zh
  if line == nil then return end
  lobby.announce(line)
end

function app.next_announcement()
  lobby.announce_standing(i18n.get("lobby_title"))
end

function app.fill_row(item)
  local row = tonumber(string.match(item.Name, "%d+$") or "")
  if row == nil then return end
  lobby.fill_row(item, row, state.rooms[row + 1])
end

function app.enter_room(node)
  local row = tonumber(string.match(node.Name, "%d+$") or "")
  local room = row and state.rooms[row + 1]
  if room then net.send(net.ENTER_ROOM, { id = room.id }) end
end

function app.open_join() join.open() end
function app.close_join() join.close() end

-- The keypad's six digits, as a number: "000012" is room 12.
function app.join_number(number)
  join.close()
  net.send(net.ENTER_ROOM, { id = number })
end

function app.localize(t, key, ...)
  Qmx_UIAPI.Qmx_SetText(t, i18n.get(key, ...))
end

function app.open_settings() settings.open() end
function app.close_settings() settings.close() end

function app.set_language(code)
  i18n.set(code)
  lobby.refresh(state)
  if state.status then app.status(state.status.key, table.unpack(state.status.args)) end
  settings.refresh()
end

function app.set_music_volume(value)
  local v = math.floor(value + 0.5)
  Qmx_GameAPI.Qmx_SaveInt("s_music", v)
  Qmx_GameAPI.Qmx_ChangeMusicValue(v)
end

function app.set_sound_volume(value)
  Qmx_GameAPI.Qmx_SaveInt("s_effect", math.floor(value + 0.5))
end

return app

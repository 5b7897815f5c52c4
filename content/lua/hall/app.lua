-- The demo hall: a lobby with the player, gold, an announcement line and a long room list,
-- a settings panel, and the connection's status. Everything else hangs off these functions.
local net = require "hall.net"
local i18n = require "hall.i18n"
local lobby = require "hall.lobby"
local settings = require "hall.settings"
local join = require "hall.join"
local bullfight = require "hall.bullfight"
local wheel = require "hall.wheel"
local reveal_card = require "hall.bullfight_reveal"
local links = require "hall.links"
local update = require "hall.update"
local back = require "hall.back" -- Escape and the leave question

local app = {}

-- The one game the demo hall plays at a table; rooms of the others only say so.
local BULL_FIGHT = 3

local state = {
  player = nil,     -- { uid, name, gold, avatar } once logged in
  rooms = {},       -- rows of the room list
  announcements = {},
}

-- The hall's own screens come in their own bundle, loaded once the scripts run.
function app.start()
  net.load_schemas("bullfight")
  Qmx_GameAPI.Qmx_PlayMusic("preloadres/hall_music", Qmx_GameAPI.Qmx_LoadInt("s_music", 60))
  -- A content update, when one is waiting, comes first: it reloads the scripts into the new content.
  update.check(function()
    Qmx_AssetBundlesManageAPIv2.Qmx_SetOption("NOTIFIER_FUNC", "OnBundleNotice")
    -- "commonogg" holds the click every button makes.
    Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle({ "hall", "webp", "bullfight", "mjres", "commonogg" }, 0.05, "hall")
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
  net.on(net.VOICE_TICKET, bullfight.on_voice_ticket)
  net.on(net.ROOM_LIST, app.on_rooms)
  net.on(net.ENTER_ROOM, app.on_enter)
  net.on(net.ANNOUNCEMENT, app.on_announcement)
  net.on(bullfight.TABLE_STATE, app.on_table)
  net.on(bullfight.ROUND_START, bullfight.on_round_start)
  net.on_schema(bullfight.ROUND_RESULT, "bullfight.RoundResult", bullfight.on_result)
  net.on(bullfight.SEAT_LEFT, bullfight.on_seat_left)
  net.on(bullfight.SEAT_JOINED, bullfight.on_seat_joined)
  net.on(bullfight.LEAVE_TABLE, bullfight.on_left)
  net.on(bullfight.TABLE_VOICE, bullfight.on_voice)
  net.on(wheel.PRIZE_WHEEL, app.on_wheel)
  net.connect()
end

-- The connection's own states: what the status line goes back to once a message is stale.
local CONNECTION = { status_connecting = true, status_online = true, status_lost = true, status_failed = true, status_timeout = true }

-- The status line, kept by key (and arguments that are texts of their own, as functions) so a
-- language switch can say it again.
function app.status(key, ...)
  state.status = { key = key, args = { ... } }
  if CONNECTION[key] then state.connection = key end
  lobby.set_status(i18n.get(key, ...))
end

-- A panel closed: a message about what was done before it opened is let go.
function app.panel_closed()
  if state.status and not CONNECTION[state.status.key] and state.connection then app.status(state.connection) end
end

back.on_panel_closed = function() app.panel_closed() end

local function game_name(game)
  return function() return i18n.get("game_" .. tostring(game)) end
end

function app.on_status(name, status, value)
  if status == "Connected" then
    app.status("status_online")
    wheel.connection_changed()
    net.send(net.GUEST_LOGIN, { device = Qmx_GameAPI.Qmx_GetMachineCode() })
  elseif status == "DisConnect" then
    bullfight.connection_lost()
    wheel.connection_changed(i18n.get("status_lost"))
    app.status("status_lost")
    net.reconnect_later()
  elseif status == "FailConnect" then
    bullfight.connection_lost()
    wheel.connection_changed(i18n.get("status_lost"))
    app.status("status_failed")
    net.reconnect_later()
  elseif status == "Timeout" then
    -- Nothing came back for the whole idle time, heartbeat answers included: a frozen server or
    -- a half-open link never ends by itself, so drop it and dial again. The close hands over
    -- "DisConnect", which tidies the table and the wheel and schedules the retry.
    print("hall: no answer from the server for " .. tostring(net.IDLE_SECONDS) .. " s, reconnecting")
    app.status("status_timeout")
    net.drop()
  end
end

function app.on_packet(cmd, text)
  net.dispatch(cmd, text)
end

function app.on_schema_packet(cmd, bytes)
  net.dispatch_schema(cmd, bytes)
end

function app.on_login(message)
  if message.code ~= 0 then return end
  state.player = message
  bullfight.voice_ticket(message.voiceTicket)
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
  if message.code == 0 and message.game ~= nil and message.game ~= BULL_FIGHT then
    app.status("game_not_in_demo", game_name(message.game))
  elseif message.code == 0 then
    app.status("room_entered", message.id)
  elseif message.code == 2 then
    app.status("room_missing", message.id)
  else
    app.status("room_full")
  end
end

-- Seated at a Bull Fight table: the table takes the screen until the player leaves.
function app.on_table(message)
  bullfight.on_state(message, app.set_gold, function(reason, ...)
    back.stay() -- a question left open has nothing to ask about any more
    lobby.show_player(state.player)
    if reason then app.status(reason, ...) end
  end, state.player and state.player.uid)
end

-- Gold changed at the table or on the wheel: the lobby shows the new total.
function app.set_gold(gold)
  if state.player == nil or gold == nil then return end
  state.player.gold = gold
  lobby.show_player(state.player)
end

-- Mid-round, Leave asks first (the round is settled as dealt); between rounds the player just goes.
function app.leave_table()
  if bullfight.round_under_way() then back.ask_leave() else bullfight.leave() end
end
function app.reveal_card(how) bullfight.reveal(how) end
function app.card_turned() reveal_card.turned() end
function app.open_card() reveal_card.open_now() end
function app.share_table() bullfight.share() end
function app.table_shared() bullfight.on_shared() end
function app.talk_down() bullfight.talk_down() end
function app.talk_up() bullfight.talk_up() end
function app.on_record_end(file, ms) bullfight.on_record_end(file, ms) end

function app.open_wheel() wheel.open(state.player and state.player.wheel) end
function app.close_wheel() wheel.close() app.panel_closed() end
function app.spin_wheel() wheel.spin() end
function app.wheel_at_rest() wheel.on_rest() end
function app.on_wheel(message)
  if state.player then
    state.player.wheel = false
    lobby.show_player(state.player)
  end
  wheel.on_result(message, app.set_gold)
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

-- A room row's button hands over its own name ("Scroll12"); the row number is in it.
function app.enter_room(name)
  if type(name) ~= "string" then name = name and name.Name end
  local row = tonumber(string.match(name or "", "%d+$") or "")
  local room = row and state.rooms[row + 1]
  if room == nil then return end
  if room.game ~= BULL_FIGHT then
    app.status("game_not_in_demo", game_name(room.game))
    return
  end
  net.send(net.ENTER_ROOM, { id = room.id })
end

function app.open_join() join.open() end
function app.close_join() join.close() app.panel_closed() end

-- The keypad's six digits, as a number: "000012" is room 12.
function app.join_number(number)
  join.close()
  net.send(net.ENTER_ROOM, { id = number })
end

function app.localize(t, key, ...)
  Qmx_UIAPI.Qmx_SetText(t, i18n.get(key, ...))
end

function app.open_settings() settings.open() end
function app.close_settings() settings.close() app.panel_closed() end

function app.set_language(code)
  i18n.set(code)
  lobby.refresh(state)
  bullfight.refresh()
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

-- The Bull Fight table: four seats (the player at the bottom, three bots), the banker's dice,
-- the deal, the player's fifth card turned by squeezing or peeling, every hand's value, the gold
-- flying from losers to winners and the next round after a pause. The server decides everything;
-- this only shows it.
local net = require "hall.net"
local i18n = require "hall.i18n"
local timer = require "hall.timer"
local motion = require "hall.motion"
local digits = require "hall.digits"
local cards = require "hall.bullfight_cards"
local reveal_card = require "hall.bullfight_reveal"
local links = require "hall.links"
local sounds = require "hall.bullfight_sounds"
local clock = require "hall.bullfight_clock"
clock.on_warning_second = sounds.play_tick

local table_ = {}

table_.TABLE_STATE = 3001
table_.ROUND_READY = 3002
table_.ROUND_START = 3003
table_.REVEAL_HAND = 3004
table_.ROUND_RESULT = 3005
table_.LEAVE_TABLE = 3006
table_.SEAT_LEFT = 3007
table_.SEAT_JOINED = 3008
table_.TABLE_VOICE = 3009

local SCREEN = "bullfight/table"
local SEATS = 4
local PLAYER = 0
local DEAL_STEP = 0.07      -- seconds between two cards of the deal
local DEAL_FLIGHT = 0.25    -- one card's flight from the deck
local NEXT_ROUND_PAUSE = 3.5
local COINS_PER_PAYMENT = 3

-- Where things sit, in the table's centred coordinates (the template's layout).
local DECK = { x = 0, y = 40 }
local HAND_CENTRE = { [0] = { x = 0, y = -252 }, { x = 250, y = 60 }, { x = 0, y = 238 }, { x = -250, y = 60 } }
local INFO_CENTRE = { [0] = { x = -490, y = -282 }, { x = 490, y = 60 }, { x = -270, y = 242 }, { x = -490, y = 60 } }
local CARD_STEP = { [0] = 106, 36, 36, 36 }

local root, host
local hooks = {}            -- what the hall gives: on_gold(gold), on_closed(reason_key)
local view = {
  seated = false,           -- a table is on the screen
  room = 0, base = 0,
  seats = {},               -- [seat] = { name, gold, avatar, bot, present }
  round = nil,              -- the round in play: { number, dice, banker, stake, cards, revealed, result }
  rounds_played = 0,
  phase = "idle",           -- idle, dice, deal, reveal, waiting, result
}
table_.view = view

local function find(path) return root and root:Find(path) end
local function seat_node(seat, path) return find("Seat" .. seat .. (path and ("/" .. path) or "")) end
local function show(t, on) if t then t.SceneObject:SetActive(on) end end
local function faces() return find("Faces") end

local function set_face(t, name)
  Qmx_UIAPI.Qmx_SetOtherImage(faces(), t, name, false)
end

local function hint(key, ...)
  view.hint = key and { key = key, args = { ... } } or nil
  Qmx_UIAPI.Qmx_SetText(find("Hint"), key and i18n.get(key, ...) or "")
end

local function banner(key, ...)
  local node = find("Banner")
  if key == nil then show(node, false) return end
  Qmx_UIAPI.Qmx_SetText(find("Banner/Text"), i18n.get(key, ...))
  show(node, true)
end

local function info_line()
  Qmx_UIAPI.Qmx_SetText(find("Top/Info"), i18n.get("table_info", view.room, view.base, math.max(1, view.round and view.round.number or view.rounds_played)))
end

local function fill_seat(seat)
  local s = view.seats[seat]
  local present = s ~= nil and s.present ~= false
  Qmx_UIAPI.Qmx_SetText(seat_node(seat, "Info/Name"), s and i18n.name(s.name) or "")
  digits.show(seat_node(seat, "Info/Gold"), s and s.gold or 0)
  set_face(seat_node(seat, "Info/Avatar"), s and s.avatar or "avatar_bot1")
  show(seat_node(seat, "Info/Away"), not present)
end

local function clear_hands()
  for seat = 0, SEATS - 1 do
    for k = 0, 4 do
      local card = seat_node(seat, "Hand/Card" .. k)
      show(card, false)
      motion.place(card, (k - 2) * CARD_STEP[seat], 0)
      card.LocalScale = { x = 1, y = 1, z = 1 }
      set_face(card, "back")
    end
    show(seat_node(seat, "Result"), false)
    show(seat_node(seat, "Delta"), false)
    show(seat_node(seat, "Info/Glow"), false)
    show(seat_node(seat, "Info/Banker"), false)
  end
  show(find("Reveal"), false)
  show(find("Deck"), false)
  local coins = find("Coins")
  for i = 0, coins.ChildCount - 1 do show(coins:GetChild(i), false) end
end

-- Sitting down: the server's TableState.
function table_.on_state(message, on_gold, on_closed, player_uid)
  hooks.on_gold, hooks.on_closed = on_gold, on_closed
  view.uid = player_uid
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  host = timer.host_of(root)
  view.seated = true
  view.room, view.base = message.room, message.base
  view.round, view.rounds_played, view.phase = nil, 0, "idle"
  view.leaving, view.left_round = false, nil
  view.seats = {}
  for _, s in ipairs(message.seats or {}) do view.seats[s.seat] = s end
  clear_hands()
  banner(nil)
  for seat = 0, SEATS - 1 do fill_seat(seat) end
  info_line()
  hint("hint_sit")
  show(find("Top/Share"), table_.can_share ~= nil and table_.can_share())
  show(find("Top/Voice"), table_.can_talk ~= nil and table_.can_talk())
  timer.after(host, 0.8, table_.ready)
end

function table_.ready()
  if not view.seated then return end
  net.send(table_.ROUND_READY, {})
end

-- The dice roll for the banker, then the deal.
function table_.on_round_start(message)
  if not view.seated then return end
  if message.code ~= 0 then
    banner("table_broke")
    timer.after(host, 2.0, function() table_.leave() end)
    return
  end
  view.round = { number = message.round, dice = message.dice, banker = message.banker, stake = message.stake, cards = message.cards, revealed = false }
  -- The server's time for the reveal runs from the deal: the clock shows it once the cards are in.
  if (message.limit or 0) > 0 then clock.start(host, message.limit, table_.clock_nodes) end
  for seat = 0, SEATS - 1 do
    if view.seats[seat] then view.seats[seat].gold = message.gold[seat + 1] end
    fill_seat(seat)
  end
  clear_hands()
  banner(nil)
  info_line()
  view.phase = "dice"
  hint("hint_dice")
  table_.roll_dice(message.dice, function()
    show(seat_node(message.banker, "Info/Banker"), true)
    hint("hint_banker", function() return i18n.name(view.seats[message.banker] and view.seats[message.banker].name or "") end)
    timer.after(host, 0.6, table_.deal)
  end)
end

-- The two dice roll on the table (the 2D dice effect) and come to rest on the server's numbers.
function table_.roll_dice(dice, done)
  table_.clear_dice()
  Qmx_GameAPI.Qmx_AnimSazhi(dice[1], dice[2])
  sounds.play("dice")
  local effect = SceneObject.Find("main/Canvas/AnimSazhi")
  view.dice_effect = effect
  timer.after(host, 1.0, done)
end

function table_.clear_dice()
  if view.dice_effect ~= nil then SceneObject.Destroy(view.dice_effect) end
  view.dice_effect = nil
end

-- Five cards to each seat, one at a time round the table from the banker.
function table_.deal()
  local round = view.round
  if round == nil then return end
  view.phase = "deal"
  hint("hint_deal")
  table_.clear_dice()
  show(find("Deck"), true)
  local order = {}
  for k = 0, 4 do
    for i = 0, SEATS - 1 do
      local seat = (round.banker + i) % SEATS
      if view.seats[seat] and view.seats[seat].present ~= false then order[#order + 1] = { seat = seat, k = k } end
    end
  end
  for n, step in ipairs(order) do
    timer.after(host, (n - 1) * DEAL_STEP, function()
      if view.round ~= round then return end
      local card = seat_node(step.seat, "Hand/Card" .. step.k)
      local centre = HAND_CENTRE[step.seat]
      card.AnchoredPosition = { x = DECK.x - centre.x, y = DECK.y - centre.y }
      show(card, true)
      sounds.play("deal")
      motion.move(card, (step.k - 2) * CARD_STEP[step.seat], 0, DEAL_FLIGHT)
    end)
  end
  timer.after(host, #order * DEAL_STEP + DEAL_FLIGHT + 0.1, function()
    if view.round ~= round then return end
    show(find("Deck"), false)
    table_.show_own_cards()
  end)
end

-- The player's first four cards turn face up; the fifth waits for a squeeze or a peel.
function table_.show_own_cards()
  local round = view.round
  sounds.play("turn")
  for k = 0, 3 do
    local card = seat_node(PLAYER, "Hand/Card" .. k)
    motion.flip(card, function() set_face(card, cards.face(round.cards[k + 1])) end, host, timer)
  end
  view.phase = "reveal"
  hint("hint_reveal")
  show(find("Reveal"), true)
end

-- The fifth card: "squeeze" or "peel", as the player chose. Both end in the same reveal.
function table_.reveal(how)
  local round = view.round
  if round == nil or round.revealed or view.phase ~= "reveal" then return end
  round.revealed = true
  round.how = how
  show(find("Reveal"), false)
  local card = seat_node(PLAYER, "Hand/Card4")
  hint(nil) -- the card's own screen says what to do
  reveal_card.open(how, round.cards[5], function()
    if view.round ~= round then return end
    clock.stop()
    set_face(card, cards.face(round.cards[5]))
    sounds.play("turn")
    view.phase = "waiting"
    hint("hint_wait")
    net.send(table_.REVEAL_HAND, {})
  end)
  if clock.running() then clock.draw() end -- the card's screen shows the time left from the start
end

-- Every hand face up, its value, then the gold moves and the totals change.
function table_.on_result(message)
  if not view.seated then return end
  clock.stop()
  if view.leaving then view.left_round = message end
  -- The time ran out with the card up: the player's reveal is finished first, then the hands show.
  if view.round and view.round.revealed and view.phase == "reveal" and view.round.number == message.round then
    local round = view.round
    view.phase = "waiting"
    reveal_card.complete(round.cards[5], function()
      if view.round ~= round then return end
      set_face(seat_node(PLAYER, "Hand/Card4"), cards.face(round.cards[5]))
      table_.on_result(message)
    end)
    return
  end
  local round = view.round or { number = message.round, banker = message.banker }
  view.round = round
  round.result = message
  view.phase = "result"
  show(find("Reveal"), false)
  reveal_card.cancel() -- the server settled without waiting (its time limit): the hand is shown anyway
  if message.void then
    banner("table_void")
  end
  for _, hand in ipairs(message.hands or {}) do
    table_.show_hand(hand)
  end
  hint(message.void and "table_void" or "hint_result")
  timer.after(host, message.void and 0.2 or 1.0, function() table_.pay(message) end)
end

-- A shown hand: the three cards of its bull first, a gap, then the two that give its points.
function table_.show_hand(hand)
  local seat = hand.seat
  local arranged, is_bull = {}, {}
  for _, p in ipairs(hand.bull or {}) do is_bull[p] = true; arranged[#arranged + 1] = hand.cards[p + 1] end
  for k = 0, 4 do if not is_bull[k] then arranged[#arranged + 1] = hand.cards[k + 1] end end
  local gap = #(hand.bull or {}) > 0 and CARD_STEP[seat] * 0.5 or 0
  for k = 0, 4 do
    local card = seat_node(seat, "Hand/Card" .. k)
    if view.seats[seat] and (view.seats[seat].present ~= false or hand.left) then
      show(card, true)
      set_face(card, cards.face(arranged[k + 1]))
      local x = (k - 2) * CARD_STEP[seat] + (k < 3 and -gap / 2 or gap / 2)
      motion.move(card, x, 0, 0.15)
    end
  end
  Qmx_UIAPI.Qmx_SetText(seat_node(seat, "Result/Text"), hand.left and i18n.get("table_away") or cards.value_text(hand.value, hand.multiple, i18n))
  show(seat_node(seat, "Result"), true)
end

-- Coins fly from each loser to the banker, then from the banker to each winner.
function table_.pay(message)
  local banker = message.banker
  local losers, winners = {}, {}
  for seat = 0, SEATS - 1 do
    local d = message.delta[seat + 1] or 0
    if seat ~= banker and d < 0 then losers[#losers + 1] = seat end
    if seat ~= banker and d > 0 then winners[#winners + 1] = seat end
  end
  local coin_index = 0
  local function fly(from, to, delay)
    timer.after(host, delay, function() sounds.play("coins") end)
    for c = 1, COINS_PER_PAYMENT do
      local coins = find("Coins")
      local coin = coins:GetChild(coin_index % coins.ChildCount)
      coin_index = coin_index + 1
      timer.after(host, delay + c * 0.06, function() table_.fly_coin(coin, from, to) end)
    end
  end
  for _, seat in ipairs(losers) do fly(seat, banker, 0) end
  local second = #losers > 0 and 0.7 or 0
  for _, seat in ipairs(winners) do fly(banker, seat, second) end
  timer.after(host, second + 0.8, function() table_.settle(message) end)
end

-- One coin from one seat to another. The gold flight moves a coin, re-parented under its
-- target, to the target's own world position; so each seat has a landing node at the point
-- whose doubled position (with the canvas scale) is the seat, and the coin lands on the seat.
function table_.fly_coin(coin, from, to)
  local a = INFO_CENTRE[from]
  coin:SetParent(find("Coins"), false)
  coin.AnchoredPosition = { x = a.x, y = a.y }
  coin.LocalScale = { x = 1, y = 1, z = 1 }
  coin.SceneObject:SetActive(true)
  local sink = find("Sinks/Sink" .. to)
  local target = seat_node(to, "Info").Position
  local s = sink.LossyScale.x
  sink.Position = { x = target.x / (1 + s), y = target.y / (1 + s), z = target.z / (1 + s) }
  Qmx_GameAPI.Qmx_FlyGold(coin.SceneObject, sink.SceneObject, 0.5)
  timer.after(host, 0.55, function() show(coin, false) end)
end

-- The totals take the server's figures; each seat's win or loss floats over it.
function table_.settle(message)
  if not view.seated then return end
  for seat = 0, SEATS - 1 do
    local sink = find("Sinks/Sink" .. seat)
    for i = sink.ChildCount - 1, 0, -1 do
      local coin = sink:GetChild(i)
      coin:SetParent(find("Coins"), false)
      show(coin, false)
    end
  end
  for seat = 0, SEATS - 1 do
    local d = message.delta[seat + 1] or 0
    if view.seats[seat] then view.seats[seat].gold = message.gold[seat + 1] end
    digits.show(seat_node(seat, "Info/Gold"), message.gold[seat + 1] or 0)
    local delta = seat_node(seat, "Delta")
    if d ~= 0 then
      Qmx_UIAPI.Qmx_SetText(delta, (d > 0 and "+" or "") .. tostring(d))
      if d > 0 then Qmx_UIAPI.Qmx_SetTextColor(delta, 124, 252, 138) else Qmx_UIAPI.Qmx_SetTextColor(delta, 255, 110, 90) end
      show(delta, true)
      show(seat_node(seat, "Info/Glow"), d > 0)
    end
  end
  local own = message.delta[PLAYER + 1] or 0
  if own ~= 0 then sounds.play(own > 0 and "win" or "lose") end
  view.rounds_played = view.rounds_played + 1
  view.round = nil
  view.last_result = message
  if hooks.on_gold then hooks.on_gold(message.gold[PLAYER + 1]) end
  view.phase = "idle"
  hint("hint_next")
  timer.after(host, NEXT_ROUND_PAUSE, table_.ready)
end

function table_.on_seat_left(message)
  if not view.seated then return end
  local s = view.seats[message.seat]
  if s then s.present = false end
  fill_seat(message.seat)
end

function table_.on_seat_joined(message)
  if not view.seated then return end
  view.seats[message.seat] = message
  fill_seat(message.seat)
end

-- The player asks to get up; the server answers with the gold they leave with.
function table_.leave()
  if not view.seated then return end
  view.leaving = true
  net.send(table_.LEAVE_TABLE, {})
end

-- A round is dealt and not yet settled: leaving now settles it with the hands as dealt.
function table_.round_under_way()
  return view.seated and view.round ~= nil and view.round.result == nil
end

-- The lobby hears how a round left midway ended for the player: their hand and the gold it moved.
function table_.on_left(message)
  if hooks.on_gold and message.gold then hooks.on_gold(message.gold) end
  local result = view.left_round
  local own = result and not result.void and result.hands and result.hands[PLAYER + 1]
  if own then
    local delta = result.delta[PLAYER + 1] or 0
    table_.close("room_left_round", result.round,
      function() return cards.value_text(own.value, own.multiple, i18n) end,
      function() return i18n.get(delta > 0 and "round_won" or (delta < 0 and "round_lost" or "round_even"), math.abs(delta)) end)
  elseif result and result.void then
    table_.close("room_left_void", result.round)
  else
    table_.close("room_left")
  end
end

-- The connection dropped: the round is the server's to settle; the player goes back to the lobby,
-- whose status line says the connection is lost and being made again.
function table_.connection_lost()
  if not view.seated then return end
  view.round = nil
  table_.close(nil)
end

function table_.close(reason, ...)
  if not view.seated then return end
  view.seated = false
  clock.stop()
  reveal_card.cancel()
  table_.clear_dice()
  view.round = nil
  view.phase = "idle"
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
  if hooks.on_closed then hooks.on_closed(reason, ...) end
end

-- After a language switch: the texts the table set itself.
function table_.refresh()
  if not view.seated then return end
  info_line()
  for seat = 0, SEATS - 1 do fill_seat(seat) end
  if clock.running() then clock.draw() end
  reveal_card.refresh()
  if view.hint then hint(view.hint.key, table.unpack(view.hint.args)) end
  if view.last_result and view.phase ~= "result" then
    for _, hand in ipairs(view.last_result.hands or {}) do
      Qmx_UIAPI.Qmx_SetText(seat_node(hand.seat, "Result/Text"), hand.left and i18n.get("table_away") or cards.value_text(hand.value, hand.multiple, i18n))
    end
  end
end

function table_.seated() return view.seated end

-- The clocks to draw: the table's while the player may reveal, and the card screen's while it is up.
function table_.clock_nodes(all)
  if view.phase ~= "reveal" and not all then return {} end
  local nodes = { find("Clock") }
  nodes[#nodes + 1] = reveal_card.clock_node()
  return nodes
end

-- Share: the screen with a code of this room's link, saved to the gallery.
function table_.can_share()
  return Qmx_SDKAPI ~= nil and Qmx_SDKAPI.ShareScreenshot ~= nil
end

function table_.share()
  if not view.seated or not table_.can_share() then return end
  -- The notice waits for the picture to be saved, so it is not in the picture.
  Qmx_SDKAPI.ShareScreenshot(links.link_of(view.room), 180, "OnTableShared")
  -- Sharing is the one action that puts the room's link on the clipboard.
  Qmx_SDKAPI.Qmx_CopyTextToClipboard(links.link_of(view.room))
end

function table_.on_shared()
  if not view.seated then return end
  banner("share_saved")
  timer.after(host, 1.5, function() banner(nil) end)
end

-- Push to talk: held down it records, let go it sends; the table hears the message.
local RECORD_NO_MICROPHONE = 4101 -- the voice layer's answer to a press when no capture device opens
local function voice_manager()
  local main = SceneObject.Find("main")
  return main and main:GetComponent("VudVoiceManager")
end

function table_.can_talk()
  return VudVoiceManagerApi ~= nil and voice_manager() ~= nil
end

-- The game server makes the player's voice ticket (the key stays on servers): the login brings
-- one, and a fresh one is asked for once half its life has gone by.
local voice_ticket = { renew_at = nil }

function table_.voice_ticket(ticket)
  if type(ticket) ~= "string" or ticket == "" or not table_.can_talk() then return end
  local expiry = tonumber(string.match(ticket, "^(%d+)%.")) or 0
  voice_ticket.renew_at = os.time() + math.floor(math.max(0, expiry - os.time()) / 2)
  VudVoiceManagerApi.SetTicket(ticket)
end

function table_.on_voice_ticket(message)
  if message.code == 0 and (message.room or "") == "" then table_.voice_ticket(message.ticket) end
end

function table_.talk_down()
  if not view.seated or not table_.can_talk() then return end
  if not view.voice_ready then
    -- The voice service knows the player by the login's numeric id: with it the own message is
    -- played back once sent, which also lets the table's sound go on.
    VudVoiceManagerApi.Init(0, string.format("%d", view.uid or 0), "")
    view.voice_ready = true
  end
  if voice_ticket.renew_at ~= nil and os.time() >= voice_ticket.renew_at then
    voice_ticket.renew_at = nil -- asked once; the answer sets the next time
    net.send(net.VOICE_TICKET, { room = "" })
  end
  VudVoiceManagerApi.OnPressStarRecording()
  if VudVoiceManagerApi.RecordStartCode() == RECORD_NO_MICROPHONE then
    -- Nothing records: say so while the button is held, instead of a recording that never comes.
    banner("talk_no_mic")
    view.no_mic = true
    return
  end
  view.no_mic = false
  banner("talk_recording")
end

function table_.talk_up()
  if not view.seated or not table_.can_talk() then return end
  VudVoiceManagerApi.OnUpStopRecording()
  if view.no_mic then
    -- The notice stays a moment after the release, long enough to be read.
    timer.after(host, 1.5, function() if view.no_mic then banner(nil) end end)
    return
  end
  banner(nil)
end

-- The own message is uploaded: the table gets its file id.
function table_.on_record_end(file, ms)
  if not view.seated or file == nil or file == "" then return end
  net.send(table_.TABLE_VOICE, { file = file, ms = ms })
end

-- A message at the table: its seat shows a voice bubble; another seat's message is fetched and played.
function table_.on_voice(message)
  if not view.seated then return end
  local delta = seat_node(message.seat, "Delta")
  Qmx_UIAPI.Qmx_SetText(delta, i18n.get("talk_bubble", math.max(1, math.floor((message.ms or 0) / 1000 + 0.5))))
  Qmx_UIAPI.Qmx_SetTextColor(delta, 255, 244, 220)
  show(delta, true)
  if message.seat ~= PLAYER and table_.can_talk() then
    VudVoiceManagerApi.DownLoadRecoredFile(message.seat, message.file)
  end
end

return table_

-- The desktop's Escape key, the phone's back button: the dialog on top closes; at the Bull Fight
-- table the player is asked whether to leave (Stay, or Escape again, keeps them seated).
local bullfight = require "hall.bullfight"
local settings = require "hall.settings"
local join = require "hall.join"
local wheel = require "hall.wheel"
local cardtable = require "hall.cardtable"
local i18n = require "hall.i18n"

local back = {}

local QUESTION = "bullfight/leave"

-- The hall's hook for a panel that Escape closed (the status line lets stale messages go).
back.on_panel_closed = function() end

-- Asked by Escape and by the table's Leave button; mid-round it says what leaving does to the stake.
function back.ask_leave()
  if not bullfight.seated() then return end
  local question = Qmx_UIAPI.Qmx_CreateUI(QUESTION)
  local detail = question:Find("Panel/Detail")
  local mid_round = bullfight.round_under_way()
  Qmx_UIAPI.Qmx_SetText(detail, mid_round and i18n.get("leave_round") or "")
  detail.SceneObject:SetActive(mid_round)
end

function back.stay()
  Qmx_UIAPI.Qmx_CloseOne(QUESTION)
end

function back.leave()
  back.stay()
  bullfight.leave()
end

-- What Escape does on each screen, by the screen's name under the root canvas.
local on_escape = {
  leave = back.stay,
  settings = function() settings.close() back.on_panel_closed() end,
  join = function() join.close() back.on_panel_closed() end,
  wheel = function() wheel.close() back.on_panel_closed() end,
  cardtable = cardtable.close,
  reveal = back.ask_leave,
  table = back.ask_leave,
}

-- The topmost shown screen that Escape means something on gets it; the lobby alone takes none.
function back.escape()
  local canvas = SceneObject.Find("main/Canvas")
  if canvas == nil then return end
  canvas = canvas.Transform
  for i = canvas.ChildCount - 1, 0, -1 do
    local screen = canvas:GetChild(i)
    local act = on_escape[screen.Name]
    if act and screen.SceneObject.ActiveSelf then
      act()
      return
    end
  end
end

-- The lobby's key and the question's buttons.
function OnKeyEscape() back.escape() end
function OnLeaveConfirm() back.leave() end
function OnLeaveStay() back.stay() end

return back

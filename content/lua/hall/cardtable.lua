-- The card table: every card reveal effect on a real card, one at a time (the bend and the rub read the
-- pointer anywhere on the screen, so only the chosen one is out). "Again" deals a fresh card.
local i18n = require "hall.i18n"

local cardtable = {}

local SCREEN = "hall/cardtable"
local LIST_FOLDER = "hall/"
local STATIONS = { "Peel", "Squeeze", "Free", "Rub", "Bend" }
local FACES = { "card_ah", "card_ks", "card_qd", "card_10c" }
local FACE_NAMES = {
  zh = { card_ah = "红桃 A", card_ks = "黑桃 K", card_qd = "方块 Q", card_10c = "梅花 10" },
  en = { card_ah = "ace of hearts", card_ks = "king of spades", card_qd = "queen of diamonds", card_10c = "ten of clubs" },
}
-- What each station's card shows once revealed (the peel and the bend deal a new face each time).
local FIXED_FACE = { Squeeze = "card_ah", Free = "card_qd", Rub = "card_10c" }

local TEXTS = {
  zh = {
    title = "牌桌特效", back = "返回", again = "再来一张",
    tab_Peel = "翻角", tab_Squeeze = "搓牌", tab_Free = "任意搓", tab_Rub = "咪牌", tab_Bend = "弯牌",
    hint_Peel = "按住牌的任一边向内拖，拖过大半再松手就会翻开",
    hint_Squeeze = "从任一边把牌面搓出来",
    hint_Free = "朝任意方向搓开这张牌",
    hint_Rub = "在屏幕中部向上滑动；不动三秒后自动翻开",
    hint_Bend = "在屏幕任意处按住拖动，把牌弯起来",
    revealed = "翻开了：{0}",
  },
  en = {
    title = "Card table", back = "Back", again = "Deal again",
    tab_Peel = "Peel", tab_Squeeze = "Squeeze", tab_Free = "Free squeeze", tab_Rub = "Rub", tab_Bend = "Bend",
    hint_Peel = "Press any edge of the card and drag it most of the way across; let go and it turns over",
    hint_Squeeze = "Squeeze the face out from any edge",
    hint_Free = "Squeeze the card open in any direction",
    hint_Rub = "Swipe up in the middle of the screen, or wait three seconds",
    hint_Bend = "Press anywhere and drag to bend the card up",
    revealed = "Revealed: {0}",
  },
}

local root
local current = "Peel"
local dealt = 0
local shown_face

local function text(key, ...)
  local t = TEXTS[i18n.code()] or TEXTS.zh
  local s = t[key] or TEXTS.zh[key] or key
  local args = { ... }
  return (s:gsub("{(%d+)}", function(n) return tostring(args[tonumber(n) + 1]) end))
end

local function find(path)
  return root and root:Find(path)
end

local function next_face()
  dealt = dealt % #FACES + 1
  return FACES[dealt]
end

-- The peel takes sprites from the rubbing cards' list, the bend takes textures by key.
local function deal(name)
  shown_face = FIXED_FACE[name]
  if name == "Peel" then
    shown_face = next_face()
    local back = Qmx_UIAPI.GetRubPoker("card_back", LIST_FOLDER)
    local face = Qmx_UIAPI.GetRubPoker(shown_face, LIST_FOLDER)
    Qmx_UIAPI.StartRubCard(find("PeelCard"), back, face, face, "OnCardTablePeeled")
  elseif name == "Bend" then
    shown_face = next_face()
    local back = Qmx_UIAPI.Qmx_LoadTexture("preloadres/cardtable/card_back", nil)
    local face = Qmx_UIAPI.Qmx_LoadTexture("preloadres/cardtable/" .. shown_face, nil)
    Qmx_UIAPI.Qmx_BeginRubCard(find("BendCard/Mesh"), back, face, face, "OnCardTableBent", 20, 28, 3, 3, 0.5)
  end
end

function cardtable.select(name)
  current = name
  for _, station in ipairs(STATIONS) do
    local node = find(station .. "Card")
    if node then node.SceneObject:SetActive(station == name) end
    local tab = find("Tabs/" .. station)
    if station == name then
      Qmx_UIAPI.Qmx_SetImageColor(tab, 255, 255, 255)
    else
      Qmx_UIAPI.Qmx_SetImageColor(tab, 150, 150, 150)
    end
  end
  Qmx_UIAPI.Qmx_SetText(find("Hint"), text("hint_" .. name))
  Qmx_UIAPI.Qmx_SetText(find("Result"), "")
  deal(name)
end

function cardtable.open(station)
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  Qmx_UIAPI.Qmx_SetText(find("Title"), text("title"))
  Qmx_UIAPI.Qmx_SetText(find("Back/Label"), text("back"))
  Qmx_UIAPI.Qmx_SetText(find("Again/Label"), text("again"))
  for _, name in ipairs(STATIONS) do
    Qmx_UIAPI.Qmx_SetText(find("Tabs/" .. name .. "/Label"), text("tab_" .. name))
  end
  cardtable.select(station or current)
end

-- A fresh screen is the simplest whole reset: every effect starts from its first frame again.
function cardtable.again()
  Qmx_UIAPI.Qmx_DestroyUI("cardtable", 0)
  cardtable.open(current)
end

function cardtable.close()
  Qmx_UIAPI.Qmx_DestroyUI("cardtable", 0)
  root = nil
end

function cardtable.revealed()
  local names = FACE_NAMES[i18n.code()] or FACE_NAMES.zh
  Qmx_UIAPI.Qmx_SetText(find("Result"), text("revealed", names[shown_face] or shown_face or ""))
end

function cardtable.current() return current end

-- The screen's buttons and the effects' script calls.
-- A tab button hands over its own name.
function OnCardTableTab(name) cardtable.select(name) end
function OnCardTableBack() cardtable.close() end
function OnCardTableAgain() cardtable.again() end
function OnCardTablePeeled() cardtable.revealed() end
function OnCardTableSqueezed(n) cardtable.revealed() end
function OnCardTableRubbed() cardtable.revealed() end
function OnCardTableBent() cardtable.revealed() end

return cardtable

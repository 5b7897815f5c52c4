-- The player's fifth card shown large: squeezed open from an edge, or peeled like a page.
-- Either way the card is turned when the gesture goes far enough, or at once with "Open".
local i18n = require "hall.i18n"
local timer = require "hall.timer"

local reveal = {}

local SCREEN = "bullfight/reveal"
local BIG = "bullfight/big/"
local SQUEEZE_FACES = { "SqueezeCard/FaceClip/FaceTop", "SqueezeCard/FaceClip/FaceBottom", "SqueezeCard/FaceClip/FaceLeft",
                        "SqueezeCard/FaceClip/FaceRight", "SqueezeCard/EndBottom", "SqueezeCard/EndTop", "SqueezeCard/EndLeft", "SqueezeCard/EndRight" }

local root, host
local state = { open = false, how = nil, done = nil }
reveal.state = state

local function find(path) return root and root:Find(path) end

local function sprite(name) return Qmx_UIAPI.LoadSprite(BIG .. name, nil) end

local function show_sprite(path, s)
  local node = find(path)
  local image = node and node.SceneObject:GetComponent("Image")
  if image and s then image.Sprite = s end
end

-- Opens the card for "squeeze" or "peel"; done() runs once it is turned.
function reveal.open(how, code, done)
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  host = root.SceneObject:GetComponent("Image")
  state.open, state.how, state.done = true, how, done
  local face = sprite("c" .. tostring(code))
  local squeeze, peel = find("SqueezeCard"), find("PeelCard")
  find("Face").SceneObject:SetActive(false)
  -- Each effect starts from its first frame when its object comes back.
  squeeze.SceneObject:SetActive(false)
  peel.SceneObject:SetActive(false)
  if how == "peel" then
    peel.SceneObject:SetActive(true)
    Qmx_UIAPI.StartRubCard(peel.SceneObject, sprite("back"), face, face, "OnTablePeeled")
    Qmx_UIAPI.Qmx_SetText(find("Hint"), i18n.get("reveal_peel"))
  else
    for _, path in ipairs(SQUEEZE_FACES) do show_sprite(path, face) end
    squeeze.SceneObject:SetActive(true)
    Qmx_UIAPI.Qmx_SetText(find("Hint"), i18n.get("reveal_squeeze"))
  end
end

-- The gesture turned the card: a moment to see it, then back to the table.
function reveal.turned()
  if not state.open then return end
  state.open = false
  Qmx_UIAPI.Qmx_SetText(find("Hint"), "")
  timer.after(host, 0.6, reveal.finish)
end

-- "Open": the card is turned without a gesture.
function reveal.open_now()
  if not state.open then return end
  state.open = false
  reveal.finish()
end

function reveal.finish()
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
  local done = state.done
  state.done = nil
  if done then done() end
end

-- The round settled while the card is up (its time ran out, under a drag maybe): the card the
-- player is turning is shown turned for a moment, then then() runs. The hand was the server's
-- from the deal, so finishing the show here changes nothing and keeps the table from waiting.
function reveal.complete(code, then_)
  if root == nil or not root.SceneObject.ActiveSelf then then_() return end
  state.open, state.done = false, nil
  find("SqueezeCard").SceneObject:SetActive(false)
  find("PeelCard").SceneObject:SetActive(false)
  show_sprite("Face", sprite("c" .. tostring(code)))
  find("Face").SceneObject:SetActive(true)
  Qmx_UIAPI.Qmx_SetText(find("Hint"), i18n.get("reveal_time_up"))
  timer.after(host, 0.8, function()
    Qmx_UIAPI.Qmx_CloseOne(SCREEN)
    then_()
  end)
end

-- After a language switch: the gesture's hint in the new language.
function reveal.refresh()
  if not state.open or root == nil then return end
  Qmx_UIAPI.Qmx_SetText(find("Hint"), i18n.get(state.how == "peel" and "reveal_peel" or "reveal_squeeze"))
end

-- The card screen's clock, while the card is up.
function reveal.clock_node()
  if root == nil or not root.SceneObject.ActiveSelf then return nil end
  return find("Clock")
end

-- Leaving the table or losing the connection closes the card without turning it.
function reveal.cancel()
  if root == nil then return end
  state.open, state.done = false, nil
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
end

return reveal

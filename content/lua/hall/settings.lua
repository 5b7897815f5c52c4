-- The settings panel: music and sound volumes kept in the preferences, and the language switch.
local settings = {}

local SCREEN = "hall/settings"
local root

function settings.open()
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  settings.refresh()
end

function settings.refresh()
  if root == nil or not Qmx_UIAPI.Qmx_Self_Enable(root) then return end
  Qmx_UIAPI.Qmx_SliderValue(root:Find("Panel/Music/Slider"), Qmx_GameAPI.Qmx_LoadInt("s_music", 60))
  Qmx_UIAPI.Qmx_SliderValue(root:Find("Panel/Sound/Slider"), Qmx_GameAPI.Qmx_LoadInt("s_effect", 100))
  -- The language in use is the lit button, as the card table lights its tab; the other is dimmed.
  local zh = Qmx_GameAPI.Qmx_GetLanguageCode() ~= "en"
  settings.light(root:Find("Panel/Language/Zh"), zh)
  settings.light(root:Find("Panel/Language/En"), not zh)
end

function settings.light(button, lit)
  if lit then
    Qmx_UIAPI.Qmx_SetImageColor(button, 255, 255, 255)
  else
    Qmx_UIAPI.Qmx_SetImageColor(button, 150, 150, 150)
  end
end

function settings.close()
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
end

return settings

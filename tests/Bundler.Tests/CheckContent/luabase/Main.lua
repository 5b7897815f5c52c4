-- A small hall: one screen, its texts in two languages, one sound.
local texts = require "hall.texts"

function Main()
  Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle({ "screens", "pictures", "sounds" }, 0.1, "hall")
end

function OnBundleNotice(task, kind, detail, param)
  if kind == "complete" then
    local root = Qmx_UIAPI.Qmx_CreateUI("screens/lobby")
    Qmx_UIAPI.Qmx_SetLanguageText(root.Transform, "title", nil)
    Qmx_GameAPI.Qmx_PlaySound("sounds/click", 100)
  end
end

function LocalizeText(t, key)
  local code = Qmx_GameAPI.Qmx_GetLanguageCode()
  Qmx_UIAPI.Qmx_SetText(t, (texts[code] or texts.zh)[key] or key)
end

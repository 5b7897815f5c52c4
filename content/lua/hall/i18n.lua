-- Picks the hall's texts in the current language and formats "{0}"-style placeholders.
local texts = require "hall.texts"

local i18n = {}

local LANGUAGE_NUMBERS = { zh = 1, en = 2 }

function i18n.code()
  local code = Qmx_GameAPI.Qmx_GetLanguageCode()
  if texts[code] == nil then code = "zh" end
  return code
end

function i18n.get(key, ...)
  local table_ = texts[i18n.code()]
  local text = table_[key] or texts.zh[key] or key
  local args = { ... }
  return (text:gsub("{(%d+)}", function(n)
    local v = args[tonumber(n) + 1]
    if v == nil then return "{" .. n .. "}" end
    -- A function stands for a text of its own, said in the language of the moment.
    if type(v) == "function" then v = v() end
    return tostring(v)
  end))
end

-- A player's name as shown: the server names guests "Guest 4822", which reads in the current language.
function i18n.name(name)
  local number = type(name) == "string" and string.match(name, "^Guest (%d+)$")
  if number then return i18n.get("guest_name", number) end
  return name
end

-- Switches the language and asks every localized component to refresh.
function i18n.set(code)
  local n = LANGUAGE_NUMBERS[code]
  if n == nil then return end
  Qmx_GameAPI.Qmx_SetLanguage(n)
  Qmx_GameAPI.Qmx_OnLocalize()
end

return i18n

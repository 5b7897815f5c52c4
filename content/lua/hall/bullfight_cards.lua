-- Cards as the server sends them: code = suit * 13 + rank - 1 (0 the ace of diamonds, 51 the king of spades).
local cards = {}

function cards.face(code)
  return "c" .. tostring(code)
end

function cards.rank(code) return code % 13 + 1 end
function cards.suit(code) return code // 13 end

-- "Bull 8 ×2", "Bull-bull ×4", "No bull".
function cards.value_text(value, multiple, i18n)
  local name = i18n.get("bull_" .. tostring(value))
  if multiple and multiple > 1 then return i18n.get("bull_times", name, multiple) end
  return name
end

return cards

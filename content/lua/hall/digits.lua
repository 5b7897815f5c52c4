-- Numbers drawn with digit sprites (the ArtNumber widget): only as many digits as the number has.
local digits = {}

function digits.show(node, n)
  if node == nil then return end
  n = math.max(0, math.floor(n or 0))
  local count = #tostring(n)
  local positions = node.ChildCount
  for i = 0, positions - 1 do
    local d = node:Find("D" .. i)
    local image = d and d.SceneObject:GetComponent("Image")
    if image then image.Enabled = i < count end
  end
  Qmx_UIAPI.Qmx_SetArtNumber(node, n)
end

-- Reads the number back from the digit sprites (tests and the benchmark compare it with the server's).
function digits.read(node)
  local text = ""
  for i = node.ChildCount - 1, 0, -1 do
    local d = node:Find("D" .. i)
    local image = d and d.SceneObject:GetComponent("Image")
    if image and image.Enabled and image.Sprite then
      text = text .. string.match(image.Sprite.Name, "(%d)$")
    end
  end
  return tonumber(text) or 0
end

return digits

---@meta

---A simple repeating marquee: `SetPaoMa` runs the line `txt` from `startPos` until it has passed `endPos`, hides it, and runs it again `invoke` seconds later. The line and its run are the world's: every marquee of a world shows the same.
---@class PaoMa : Component
---@field enb boolean The line is running.
---@field endPos Vector3
---@field startPos Vector3
---@field txt string
---@field invoke integer
---@field paoMaNode RectTransform
---@field speed integer
PaoMa = {}

function PaoMa:SetPaoMa() end

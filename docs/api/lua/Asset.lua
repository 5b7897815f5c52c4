---@meta

---@class Asset
---@field InstanceId integer (read-only)
---@field IsDestroyed boolean (read-only)
---@field Name string
local Asset = {}

function Asset:Destroy() end

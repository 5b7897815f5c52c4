---@meta

---A loaded piece of content (texture, sprite, font, sound, text, ...). Named as in its bundle.
---@class Asset
---@field InstanceId integer (read-only) Unique for the life of the process; never reused.
---@field IsDestroyed boolean (read-only)
---@field Name string
local Asset = {}

---Releases the backend's data; the asset then reads as absent.
function Asset:Destroy() end

---@meta

---@class Canvas : Component
---@field EffectiveSortingOrder integer (read-only)
---@field IsRootCanvas boolean (read-only)
---@field OverrideSorting boolean
---@field PixelPerfect boolean
---@field PlaneDistance number
---@field ReferencePixelsPerUnit number
---@field RenderMode integer
---@field RootCanvas Canvas (read-only)
---@field ScaleFactor number
---@field SortingOrder integer
---@field WorldCamera userdata
Canvas = {}

function Canvas.ForceUpdateCanvases() end

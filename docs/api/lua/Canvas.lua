---@meta

---The root of a tree of UI graphics. A root canvas in screen space covers the screen: its rectangle is the screen size divided by `Canvas.ScaleFactor` and its scale is the factor, so one UI unit is `Canvas.ScaleFactor` pixels and world coordinates are screen pixels (origin at the bottom-left). Canvases draw in `Canvas.SortingOrder` order, nested ones over their parent.
---@class Canvas : Component
---@field EffectiveSortingOrder integer (read-only) The order this canvas draws at: its own when root or overriding, else its parent canvas's.
---@field IsRootCanvas boolean (read-only)
---@field OverrideSorting boolean Sub-canvases sort on their own only with this set; otherwise they draw in their parent's order.
---@field PixelPerfect boolean
---@field PlaneDistance number How far in front of its camera a screen-space-camera canvas stands.
---@field ReferencePixelsPerUnit number
---@field RenderMode integer
---@field RootCanvas Canvas (read-only)
---@field ScaleFactor number
---@field SortingOrder integer
---@field WorldCamera userdata The camera of a camera or world canvas (events use it as the press camera).
Canvas = {}

---Lays out every canvas of the current world at once (positions, layout groups, text fitting).
function Canvas.ForceUpdateCanvases() end

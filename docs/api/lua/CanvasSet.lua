---@meta

---Switches the root canvas between the hall's and the games' reference resolutions and shows or hides the full-screen mask. Only the switch to the game resolution tells the scripts ("game_show_callback", one frame later).
---@class CanvasSet : Component
---@field GameShownCallback string (constant)
---@field offset1 number
---@field offset2 number
---@field timer1 number
---@field timer2 number
---@field gameScale Vector2
---@field hallScale Vector2
---@field mask SceneObject
CanvasSet = {}

function CanvasSet:MaskHide() end

function CanvasSet:MaskShow() end

function CanvasSet:ToGameScale() end

function CanvasSet:ToHallScale() end

---@meta

---Lets a script destroy the object it sits on from inside a callback: `DestoryMe` asks once, and the object goes in the next frame's update, outside the caller's step.
---@class DestorySelf : Component
---@field alive boolean For the scripts' own bookkeeping; the shell does not read it.
local DestorySelf = {}

function DestorySelf:DestoryMe() end

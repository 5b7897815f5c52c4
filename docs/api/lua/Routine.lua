---@meta

---A resumable routine started on a component. It ends when its code ends, when it is stopped, when its component is destroyed or when its object leaves the active hierarchy. An error thrown inside it is logged and ends it.
---@class Routine
---@field IsDone boolean (read-only)
---@field Owner Component (read-only)
local Routine = {}

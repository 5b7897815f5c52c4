---@meta

---Watches a horizontally sliding strip of table copies and tells the scripts which way it travels, so that they move copies from one end to the other: "CSShowCopyTableZ" once per `juli` of forward travel (the strip moving left) and at once when it turns forward, "CSShowCopyTableF" likewise backward. At either end of the strip it only notes the direction.
---@class TableShowMan : Component
---@field Enb boolean Off: the strip is moved by the program and its travel is not reported.
---@field rectTran RectTransform The moving strip.
TableShowMan = {}

---Lets the player scroll the strip's scroll view (two levels above the last watcher) sideways, or not.
---@param enb boolean
function TableShowMan.ScrollRectEnb(enb) end

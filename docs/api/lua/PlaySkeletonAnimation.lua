---@meta

---Restarts what a scene skeleton plays on its track 15 from the beginning.
---@class PlaySkeletonAnimation
---@field Track integer (constant)
PlaySkeletonAnimation = {}

---@param node Transform
function PlaySkeletonAnimation.Play(node) end

---@meta

---Position, rotation and scale of an object relative to its parent, and the tree of objects. Euler angles are in degrees and apply Z first, then X, then Y (roll, pitch, yaw). World values are cached and recomputed after any change above them.
---@class Transform : Component
---@field ChildCount integer (read-only)
---@field EulerAngles Vector3
---@field Forward Vector3 (read-only)
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LossyScale Vector3 (read-only) The world scale this transform ends up with (exact without rotated, unevenly scaled parents).
---@field Parent Transform (read-only)
---@field Position Vector3
---@field Right Vector3 (read-only)
---@field Root Transform (read-only)
---@field Rotation Quaternion
---@field SiblingIndex integer
---@field Up Vector3 (read-only)
local Transform = {}

---A descendant by "a/b/c" path of child names (first match at each step), or null.
---@param path string
---@return Transform
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---The path of names from the root ("main/Canvas/Panel").
---@return string
function Transform:GetPath() end

---@param world Vector3
---@return Vector3
function Transform:InverseTransformDirection(world) end

---@param world Vector3
---@return Vector3
function Transform:InverseTransformPoint(world) end

---@param other Transform
---@return boolean
function Transform:IsChildOf(other) end

---@param eulerDegrees Vector3
function Transform:Rotate(eulerDegrees) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---Sets the local position.
---@param x number
---@param y number
---@param z number
---@overload fun(self: Transform, x: number, y: number)
function Transform:SetLocalPosition(x, y, z) end

---Sets the local scale.
---@param x number
---@param y number
---@param z number
---@overload fun(self: Transform, x: number, y: number)
function Transform:SetLocalScale(x, y, z) end

---Moves this object under `parent` (null: a scene root). With `worldPositionStays` the world position, rotation and scale are kept.
---@param parent Transform
---@param worldPositionStays? boolean
function Transform:SetParent(parent, worldPositionStays) end

---Sets the world position.
---@param x number
---@param y number
---@param z number
---@overload fun(self: Transform, x: number, y: number)
function Transform:SetPosition(x, y, z) end

---@param local_ Vector3
---@return Vector3
function Transform:TransformDirection(local_) end

---@param local_ Vector3
---@return Vector3
function Transform:TransformPoint(local_) end

---@param delta Vector3
function Transform:Translate(delta) end

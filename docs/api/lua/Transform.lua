---@meta

---@class Transform : Component
---@field ChildCount integer (read-only)
---@field EulerAngles Vector3
---@field Forward Vector3 (read-only)
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LossyScale Vector3 (read-only)
---@field Parent Transform (read-only)
---@field Position Vector3
---@field Right Vector3 (read-only)
---@field Root Transform (read-only)
---@field Rotation Quaternion
---@field SiblingIndex integer
---@field Up Vector3 (read-only)
local Transform = {}

---@param path string
---@return Transform
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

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

---@param parent Transform
---@param worldPositionStays? boolean
function Transform:SetParent(parent, worldPositionStays) end

---@param local_ Vector3
---@return Vector3
function Transform:TransformDirection(local_) end

---@param local_ Vector3
---@return Vector3
function Transform:TransformPoint(local_) end

---@param delta Vector3
function Transform:Translate(delta) end

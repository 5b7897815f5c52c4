---@meta

---Behaviour attached to a scene object. Override the lifecycle methods you need; the world calls only the per-frame methods a type actually overrides. Order: Awake (when first active), OnEnable, Start (before the first update), then FixedUpdate / Update / LateUpdate each frame, OnDisable, OnDestroy. Errors thrown from any of them are logged and the loop goes on.
---@class Component
---@field Enabled boolean Disabled components get no per-frame calls; OnEnable / OnDisable follow this and the object's active state.
---@field InstanceId integer (read-only) Unique for the life of the process; never reused.
---@field IsActiveAndEnabled boolean (read-only) Enabled and on an object that is active in the hierarchy.
---@field IsDestroyed boolean (read-only)
---@field Name string (read-only)
---@field SceneObject SceneObject (read-only)
---@field Transform Transform (read-only)
local Component = {}

---Cancels every pending timed call of this component.
---@param action fun()
---@overload fun(self: Component, methodName: string)
---@overload fun(self: Component)
function Component:CancelInvoke(action) end

---Calls `action` once after `delaySeconds` of game time.
---@param action fun()
---@param delaySeconds number
---@overload fun(self: Component, methodName: string, delaySeconds: number)
function Component:Invoke(action, delaySeconds) end

---Calls after `delaySeconds` and then every `rateSeconds`.
---@param action fun()
---@param delaySeconds number
---@param rateSeconds number
---@overload fun(self: Component, methodName: string, delaySeconds: number, rateSeconds: number)
function Component:InvokeRepeating(action, delaySeconds, rateSeconds) end

---@param methodName string
---@return boolean
---@overload fun(self: Component): boolean
function Component:IsInvoking(methodName) end

---Runs the routine now up to its first wait; the world resumes it from then on.
---@param routine userdata
---@return Routine
function Component:StartRoutine(routine) end

function Component:StopAllRoutines() end

---@param routine Routine
function Component:StopRoutine(routine) end

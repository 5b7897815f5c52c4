---@meta

---A node of the scene: a name, an active flag, a layer and a tag, a transform and its components. Made with `new SceneObject(name)` it becomes a root of the current world's scene.
---@class SceneObject
---@field ActiveInHierarchy boolean (read-only) True once the object and every ancestor are active.
---@field ActiveSelf boolean (read-only)
---@field InstanceId integer (read-only) Unique for the life of the process; never reused.
---@field IsDestroyed boolean (read-only)
---@field Layer integer
---@field Name string
---@field RectTransform RectTransform (read-only)
---@field Tag string
---@field Transform Transform (read-only)
SceneObject = {}

---Makes an object with a plain or rect transform (templates and copies choose).
---@param name string
---@param parent Transform
---@param rectTransform boolean
---@return SceneObject
function SceneObject.Create(name, parent, rectTransform) end

---Makes an object whose transform is a `SceneObject.RectTransform`, as UI nodes need.
---@param name string
---@param parent? Transform
---@return SceneObject
function SceneObject.CreateUI(name, parent) end

---Destroys an object (with its children) or a component at the end of the frame, or after a delay of game time.
---@param target userdata
---@param delaySeconds? number
function SceneObject.Destroy(target, delaySeconds) end

---Destroys now, with OnDisable / OnDestroy called before returning. Prefer `SceneObject.Destroy`.
---@param target userdata
function SceneObject.DestroyImmediate(target) end

---An active object of the current scene by path ("main/Canvas") or, failing that, by name anywhere.
---@param nameOrPath string
---@return SceneObject
function SceneObject.Find(nameOrPath) end

---A deep copy of `original` and its children under `parent` (local values kept).
---@param original SceneObject
---@param parent? Transform
---@return SceneObject
---@overload fun(template: userdata, parent?: Transform): SceneObject
function SceneObject.Instantiate(original, parent) end

---False for null and for destroyed objects, components and assets.
---@param obj userdata
---@return boolean
function SceneObject.IsAlive(obj) end

---@param name string
---@param parent Transform
---@return SceneObject
---@overload fun(name: string): SceneObject
function SceneObject.New(name, parent) end

---@param type userdata
---@return Component
function SceneObject:AddComponent(type) end

---The first component whose type name (short or full) or registered name is `typeName`.
---@param type userdata
---@return Component
---@overload fun(self: SceneObject, typeName: string): Component
function SceneObject:GetComponent(type) end

---Calls the method named `method` on every component of this object that has one taking one text (given `text`) or nothing. Returns whether any received it. Errors in a receiver are logged and the others still run.
---@param method string
---@param text? string
---@return boolean
function SceneObject:SendMessage(method, text) end

---@param value boolean
function SceneObject:SetActive(value) end

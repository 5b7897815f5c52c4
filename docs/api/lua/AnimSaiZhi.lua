---@meta

---A row of 3D dice (the direct children, in order) that rolls and settles each die on a face the server chose. A die tumbles through its `DieSpin`; settling turns its world rotation to the angles that show the face, in a tenth of a second. A roll lasts one second: half a second of tumbling, the settle, and half a second at rest.
---@class AnimSaiZhi : Component
local AnimSaiZhi = {}

---@param n1 integer
---@param n2 integer
function AnimSaiZhi:AnimSai(n1, n2) end

---Rolls the dice that have a value and hides the others; see the class summary.
---@param nums integer[]
function AnimSaiZhi:AnimSaiWithArr(nums) end

---@param n1 integer
---@param n2 integer
function AnimSaiZhi:SetSai(n1, n2) end

---Shows the dice with a value at rest on their faces (after `SettleSeconds`) and hides the others.
---@param nums integer[]
function AnimSaiZhi:SetSaiWithArr(nums) end

---@meta

---The game server's default address as the scripts see it. The client sets both from its settings at start-up (`Configure`); scripts may read and change them.
---@class Net
---@field DefaultIp string (constant) The address used when the settings name none: the embedded demo server on loopback.
---@field DefaultPort string (constant)
---@field ip string
---@field prot string The port, as text.
Net = {}

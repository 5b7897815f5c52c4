---@meta

---What the scripts reach the socket manager through. With no manager registered every operation does nothing and answers 0, false or nothing. Name arguments are accepted for the scripts' sake; only `Qmx_SetRemoteInfo` and `Qmx_CloseRemote` use theirs.
---@class Qmx_SocketManagerAPI
Qmx_SocketManagerAPI = {}

---Whether reachability changed since the manager last saw it.
---@return boolean
function Qmx_SocketManagerAPI.Qmx_CheckNet() end

function Qmx_SocketManagerAPI.Qmx_ClearPacks() end

---Closes the connection; a live one reports "DisConnect" labelled with the name (if not empty).
---@param name string
---@return integer
function Qmx_SocketManagerAPI.Qmx_CloseRemote(name) end

---@param name string
---@return integer
function Qmx_SocketManagerAPI.Qmx_ConnectRemote(name) end

---@return integer
function Qmx_SocketManagerAPI.Qmx_GetConnectTime() end

---Whether the connection is alive right now.
---@return boolean
function Qmx_SocketManagerAPI.Qmx_GetRemoteStatus() end

---Whether the device has no network at all; needs no manager.
---@return boolean
function Qmx_SocketManagerAPI.Qmx_HasNoNet() end

---@param name string
---@param servertype integer
---@param iszip integer
---@param msgCmd integer
---@param message string
---@return integer
function Qmx_SocketManagerAPI.Qmx_SendJsonData(name, servertype, iszip, msgCmd, message) end

---@param name string
---@param servertype integer
---@param iszip integer
---@param msgCmd integer
---@param message string
---@return integer
function Qmx_SocketManagerAPI.Qmx_SendPBData(name, servertype, iszip, msgCmd, message) end

---Connect time-out in milliseconds; 0 or less means none.
---@param time integer
function Qmx_SocketManagerAPI.Qmx_SetConnectTime(time) end

---Heartbeat settings for connections started from now on.
---@param frequency integer
---@param msgCmd integer
---@param packet string
---@param name string
---@return integer
function Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(frequency, msgCmd, packet, name) end

---@param ip string
---@param port integer
---@param name string
---@return integer
function Qmx_SocketManagerAPI.Qmx_SetRemoteInfo(ip, port, name) end

---@param maxSeconds integer
---@param name string
---@return integer
function Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(maxSeconds, name) end

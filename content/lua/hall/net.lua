-- The hall's connection to the game server: connect, log in as a guest, keep it alive,
-- reconnect when it drops. Messages are JSON over the shell's frame protocol; a few travel as
-- schema frames, decoded with the compiled schemas of the "pb" bundle.
local json = require "common.json"

local net = {}

net.CONNECTION = "gate"
net.HEARTBEAT = 100
net.GUEST_LOGIN = 1001
net.VOICE_TICKET = 1005
net.ROOM_LIST = 1002
net.ENTER_ROOM = 1003
net.ANNOUNCEMENT = 2001

net.IDLE_SECONDS = 15

local RECONNECT_SECONDS = 2
local handlers = {}
local schema_types = {}     -- [cmd] = message type of a command that comes as a schema frame
local reconnecting = false

function net.on(cmd, handler)
  handlers[cmd] = handler
end

-- The schema file of the "pb" bundle the hall's schema frames are decoded with; once at start.
function net.load_schemas(file)
  local ok, err = pcall(pb.load, Qmx_AssetBundlesManageAPIv2.Qmx_LoadPBFile(file))
  if not ok then print("hall: schemas of " .. file .. " not loaded: " .. tostring(err)) end
end

function net.on_schema(cmd, type_name, handler)
  schema_types[cmd] = type_name
  handlers[cmd] = handler
end

function net.connect()
  local api = Qmx_SocketManagerAPI
  api.Qmx_SetRemoteInfo(Net.ip, tonumber(Net.prot) or 1210, net.CONNECTION)
  api.Qmx_SetRemoteHeartbeatInfo(3000, net.HEARTBEAT, "ping", net.CONNECTION)
  api.Qmx_SetRemoteTimeoutNotify(net.IDLE_SECONDS, net.CONNECTION)
  api.Qmx_ConnectRemote(net.CONNECTION)
end

-- Closes the connection; a live one reports "DisConnect" like any other drop.
function net.drop()
  Qmx_SocketManagerAPI.Qmx_CloseRemote(net.CONNECTION)
end

function net.send(cmd, message)
  Qmx_SocketManagerAPI.Qmx_SendJsonData(net.CONNECTION, 0, 0, cmd, json.encode(message or {}))
end

-- Tries again a little later; several failures in a row still give one pending retry. The wait
-- is a routine that runs on the socket manager's scene object, so a scene reload ends it.
function net.reconnect_later()
  if reconnecting then return end
  local main = SceneObject.Find("main")
  local host = main and main:GetComponent("Qmx_SocketManager")
  if host == nil then return end
  reconnecting = true
  host:StartRoutine(Qmx_GameAPI.Qmx_WaitSecond(RECONNECT_SECONDS, function()
    reconnecting = false
    net.connect()
  end, ""))
end

function net.dispatch(cmd, text)
  local handler = handlers[cmd]
  if handler == nil then return end
  local message, err = json.decode(text)
  if message == nil then
    print("hall: bad message " .. tostring(cmd) .. ": " .. tostring(err))
    return
  end
  handler(message)
end

function net.dispatch_schema(cmd, bytes)
  local handler, type_name = handlers[cmd], schema_types[cmd]
  if handler == nil or type_name == nil then return end
  local ok, message = pcall(pb.decode, type_name, bytes)
  if not ok then
    print("hall: bad message " .. tostring(cmd) .. ": " .. tostring(message))
    return
  end
  handler(message)
end

return net

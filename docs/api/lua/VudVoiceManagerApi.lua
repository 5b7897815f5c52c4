---@meta

---The scripts' door to voice chat; every call does nothing while no manager exists.
---@class VudVoiceManagerApi
VudVoiceManagerApi = {}

function VudVoiceManagerApi.ClearPlayRecoredFils() end

---@param uid integer
---@param fileid string
function VudVoiceManagerApi.DownLoadRecoredFile(uid, fileid) end

---@param b boolean
function VudVoiceManagerApi.EnableMic(b) end

---@param b boolean
function VudVoiceManagerApi.EnableSpeaker(b) end

---@param roomid string
function VudVoiceManagerApi.EnterRoom(roomid) end

function VudVoiceManagerApi.ExitRoom() end

---@param appID integer
---@param userID string
---@param anthKey string
function VudVoiceManagerApi.Init(appID, userID, anthKey) end

function VudVoiceManagerApi.OnPressStarRecording() end

function VudVoiceManagerApi.OnUpStopRecording() end

---@param uid integer
---@param filepath string
---@param type integer
function VudVoiceManagerApi.PlayFile(uid, filepath, type) end

---How the last press to record was answered: 0 while it records, 4101 without a microphone, another voice result code for other refusals; 0 without a manager.
---@return integer
function VudVoiceManagerApi.RecordStartCode() end

---The ticket the game server made for this player in one live room.
---@param roomid string
---@param ticket string
function VudVoiceManagerApi.SetRoomTicket(roomid, ticket) end

---@param type integer
function VudVoiceManagerApi.SetRoomType(type) end

---The ticket the game server made for this player's voice messages (handed over with the login answer).
---@param ticket string
function VudVoiceManagerApi.SetTicket(ticket) end

function VudVoiceManagerApi.Uninit() end

---@meta

---The scripts' door to install attribution. Answers go to the script functions last named: install data as (channel code, bind data, should retry), wake-up data as (channel code, bind data), a share report as (should retry). An answer with no function named is only logged. Everything does nothing while no attribution service exists.
---@class AttributionAPI
---@field installCallback string
---@field reportCallback string
---@field wakeupCallback string
AttributionAPI = {}

---@param enabled boolean
function AttributionAPI.ClipBoardEnabled(enabled) end

---@param s integer
---@param callback string
function AttributionAPI.GetInstall(s, callback) end

---@param s integer
---@param callback string
function AttributionAPI.GetInstallCanRetry(s, callback) end

---@return string
function AttributionAPI.GetOpid() end

function AttributionAPI.Init() end

---@param callback string
---@param alwaysCallback boolean
---@overload fun(callback: string)
function AttributionAPI.RegisterWakeupHandler(callback, alwaysCallback) end

---@param pointID string
---@param pointValue integer
---@param extraMap table
---@overload fun(pointID: string, pointValue: integer)
function AttributionAPI.ReportEffectPoint(pointID, pointValue, extraMap) end

function AttributionAPI.ReportRegister() end

---@param shareCode string
---@param sharePlatform string
---@param callback string
function AttributionAPI.ReportShare(shareCode, sharePlatform, callback) end

---@param enabled boolean
function AttributionAPI.SerialEnabled(enabled) end

---@param channelCode string
function AttributionAPI.SetChannel(channelCode) end

---@meta

---The scripts' door to location; without a manager every call does nothing and answers false.
---@class GpsManagerApi
GpsManagerApi = {}

---Distance in kilometres; needs no manager.
---@param lat1 number
---@param lng1 number
---@param lat2 number
---@param lng2 number
---@return number
function GpsManagerApi.GetDistance(lat1, lng1, lat2, lng2) end

---@return boolean
function GpsManagerApi.IsOpenAndInitLacation() end

---@return boolean
function GpsManagerApi.IsOpenLacation() end

---@param bl boolean
function GpsManagerApi.SetCanSend(bl) end

function GpsManagerApi.StarGps() end

function GpsManagerApi.StopGPS() end

function GpsManagerApi.UpdateGps() end

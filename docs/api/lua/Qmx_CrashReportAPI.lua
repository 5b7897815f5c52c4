---@meta

---The scripts' crash reports: a service address, extra form fields sent with every report, and a fire-and-forget form post of the report text through the HTTP client.
---@class Qmx_CrashReportAPI
---@field m_Form userdata (read-only)
---@field m_sReportAPI string
Qmx_CrashReportAPI = {}

---@return integer
function Qmx_CrashReportAPI.Qmx_RemoveParams() end

---Posts the stored fields (those with a key) and "content"; nothing without an address or an HTTP client.
---@param content string
function Qmx_CrashReportAPI.Qmx_SendReport(content) end

---@param key string
---@param value integer
---@return integer
---@overload fun(key: string, value: string): integer
function Qmx_CrashReportAPI.Qmx_SetParam(key, value) end

---@param address string
---@return integer
function Qmx_CrashReportAPI.Qmx_SetService(address) end

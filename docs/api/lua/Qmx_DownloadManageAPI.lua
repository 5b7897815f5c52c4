---@meta

---The scripts' door to the download manager. Every operation returns 0 and does nothing while no manager is registered. Progress arrives at "PROGRESS_FUNC" as (module, name, total, received, received since the last report, param); results at "COMPLETE_FUNC" as (module, name, total, "Success" | "Fail" | "Cancel", param).
---@class Qmx_DownloadManageAPI
Qmx_DownloadManageAPI = {}

---As the five-argument form; a transfer that passes `maxBytes` bytes stops and ends with "Fail".
---@param taskname string
---@param url string
---@param file string
---@param module string
---@param param any
---@param maxBytes integer
---@return integer
---@overload fun(taskname: string, url: string, file: string, module: string, param: any): integer
function Qmx_DownloadManageAPI.Qmx_NewTask(taskname, url, file, module, param, maxBytes) end

---@param option string
---@param value integer
---@return integer
---@overload fun(option: string, value: number): integer
---@overload fun(option: string, value: string): integer
function Qmx_DownloadManageAPI.Qmx_SetOption(option, value) end

---@meta

---The scripts' door to the HTTP client. Every operation returns 0 and does nothing while no client is registered. Results arrive at the function named by the "COMPLETE_FUNC" option as (module, task name or nil, error or nil, response text, param).
---@class Qmx_HttpClientAPI
Qmx_HttpClientAPI = {}

---Named GET task; ignored while a task of that name is busy.
---@param taskname string
---@param url string
---@param module string
---@param param any
---@return integer
---@overload fun(url: string, module: string, param: any): integer
function Qmx_HttpClientAPI.Qmx_SendGet(taskname, url, module, param) end

---Named form task; refused (with a log line) while a task of that name is busy.
---@param taskname string
---@param url string
---@param form string[]
---@param module string
---@param param any
---@return integer
---@overload fun(url: string, form: string[], module: string, param: any): integer
function Qmx_HttpClientAPI.Qmx_SendPost(taskname, url, form, module, param) end

---Form post with headers (name, value, name, value ...); action receives the body or the error text.
---@param url string
---@param form string[]
---@param header string[]
---@param action fun(obj: string)
---@return integer
function Qmx_HttpClientAPI.Qmx_SendPostWithParam(url, form, header, action) end

---@param option string
---@param value integer
---@return integer
---@overload fun(option: string, value: number): integer
---@overload fun(option: string, value: string): integer
function Qmx_HttpClientAPI.Qmx_SetOption(option, value) end

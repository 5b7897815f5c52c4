---@meta

---The game API the hall's scripts call: sound, preferences, device facts, calls to the app's own side, small file and network helpers, input checks, waits, and the objects, tweens and dice of the table. Every member forwards to the game side's plain classes (`Qmx.Shell.Game`), which keep each world's state in `GameWorldState`. The partial files follow those classes.
---@class Qmx_GameAPI
---@field My_cards Transform Where `Qmx_CreatePoker` puts cards. Scripts read and write it directly.
---@field Qmx_IsShowPrint boolean The verbose switch: while it is on, the load-by-key front door and the bundle manager write detail lines. Scripts read and write it directly. Survives scene reloads.
Qmx_GameAPI = {}

---@param str_password string
---@return boolean
function Qmx_GameAPI.IsNumberAndLetter(str_password) end

---@param obj SceneObject
---@param r Vector3
function Qmx_GameAPI.Qmx_AddAngles(obj, r) end

---The 2D dice roll on the effect "mjres/AnimSazhi" shown under the root canvas.
---@param n1 integer
---@param n2 integer
function Qmx_GameAPI.Qmx_AnimSazhi(n1, n2) end

---@param obj SceneObject
---@param n1 integer
---@param n2 integer
function Qmx_GameAPI.Qmx_AnimSazhi3D(obj, n1, n2) end

---@param obj SceneObject
---@param nums integer[]
function Qmx_GameAPI.Qmx_AnimSazhi3DWithArr(obj, nums) end

---@param step integer
---@return integer
function Qmx_GameAPI.Qmx_BeginDown(step) end

---@param param string
function Qmx_GameAPI.Qmx_CallFun(param) end

---@param value integer
function Qmx_GameAPI.Qmx_ChangeMusicValue(value) end

---@param pokerstr string
function Qmx_GameAPI.Qmx_CheckPoker(pokerstr) end

---@param ver integer[]
---@return boolean
function Qmx_GameAPI.Qmx_CheckVer(ver) end

function Qmx_GameAPI.Qmx_Clear3D() end

---@param path string
---@param res string
---@param pos Vector3
---@return SceneObject
---@overload fun(path: string, res: string): SceneObject
function Qmx_GameAPI.Qmx_Create3D(path, res, pos) end

---@param path string
---@param res string
---@param t Transform
---@return SceneObject
function Qmx_GameAPI.Qmx_Create3DEx(path, res, t) end

---@param directory string
function Qmx_GameAPI.Qmx_CreateDirectory(directory) end

---@param path string
---@param res string
---@return SceneObject
function Qmx_GameAPI.Qmx_CreatePoker(path, res) end

---@param path string
---@param res string
---@param t Transform
---@param ischucard boolean
---@param isming boolean
---@return SceneObject
function Qmx_GameAPI.Qmx_CreatePoker_all(path, res, t, ischucard, isming) end

---@param path string
---@param res string
---@param t Transform
---@return SceneObject
function Qmx_GameAPI.Qmx_Createpre(path, res, t) end

---@param param string
function Qmx_GameAPI.Qmx_DebugPrint(param) end

---@param t Transform
function Qmx_GameAPI.Qmx_DeleteMing(t) end

---@param time number
---@param dis number
---@param waitTime number
function Qmx_GameAPI.Qmx_DoCameraNear(time, dis, waitTime) end

---@param t Transform
---@param to number
---@param dur number
function Qmx_GameAPI.Qmx_DoFade_Image(t, to, dur) end

---@param t Transform
---@param to number
---@param dur number
function Qmx_GameAPI.Qmx_DoFade_Text(t, to, dur) end

---@param hostname string
---@return string
function Qmx_GameAPI.Qmx_DoGetHostAddresses(hostname) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
---@param pow number
function Qmx_GameAPI.Qmx_DoJump(obj, time, pos, pow) end

---@param obj SceneObject
function Qmx_GameAPI.Qmx_DoKill(obj) end

---As `Qmx_DoMove`; `fuc` is not used.
---@param obj SceneObject
---@param time number
---@param pos Vector3
---@param fuc string
---@overload fun(obj: SceneObject, time: number, pos: Vector3)
function Qmx_GameAPI.Qmx_DoMove(obj, time, pos, fuc) end

---One jump of height 2 to `pos`.
---@param obj SceneObject
---@param time number
---@param pos Vector3
---@param offset Vector3
---@overload fun(obj: SceneObject, time: number, pos: Vector3)
function Qmx_GameAPI.Qmx_DoMove2(obj, time, pos, offset) end

---@param i integer
---@param distance number
---@param obj SceneObject
---@param time number
---@param endtransform Transform
function Qmx_GameAPI.Qmx_DoMoveAni(i, distance, obj, time, endtransform) end

---@param obj SceneObject
---@param father SceneObject
---@param b number
function Qmx_GameAPI.Qmx_DoMoveMoney(obj, father, b) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoMoveRect(obj, time, pos) end

---@param obj SceneObject
---@param time number
---@param pos number
---@param type string
function Qmx_GameAPI.Qmx_DoMove_Axis(obj, time, pos, type) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoRotate(obj, time, pos) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoRotateAdd(obj, time, pos) end

---@param obj SceneObject
---@param time number
---@param posY number
function Qmx_GameAPI.Qmx_DoRotate_Y(obj, time, posY) end

---@param obj SceneObject
---@param time number
---@param posZ number
function Qmx_GameAPI.Qmx_DoRotate_Z(obj, time, posZ) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoScale(obj, time, pos) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoScaleRect(obj, time, pos) end

---@param t Transform
---@param dur number
---@param vec Vector3
---@param vir integer
---@param ran number
---@param state boolean
function Qmx_GameAPI.Qmx_DoShake_Pos(t, dur, vec, vir, ran, state) end

---The same position shake as `Qmx_DoShake_Pos`: the content is tuned to it.
---@param t Transform
---@param dur number
---@param vec Vector3
---@param vir integer
---@param ran number
---@param state boolean
function Qmx_GameAPI.Qmx_DoShake_Rot(t, dur, vec, vir, ran, state) end

---@param url string
---@param step integer
---@param pos integer
function Qmx_GameAPI.Qmx_DownloadFile(url, step, pos) end

---@param obj SceneObject
---@param n integer
function Qmx_GameAPI.Qmx_EnableChildN(obj, n) end

function Qmx_GameAPI.Qmx_EndDown() end

---@param obj SceneObject
---@param path string
---@return SceneObject
---@overload fun(path: string): SceneObject
function Qmx_GameAPI.Qmx_FindObj(obj, path) end

---@param ob SceneObject
---@param endob SceneObject
---@param b number
function Qmx_GameAPI.Qmx_FlyGold(ob, endob, b) end

---@return Transform
function Qmx_GameAPI.Qmx_Get3D() end

function Qmx_GameAPI.Qmx_GetExternalStartupCmd() end

---@param url string
---@param fileName string
function Qmx_GameAPI.Qmx_GetFile(url, fileName) end

---@param key string
---@return Sprite
function Qmx_GameAPI.Qmx_GetImg(key) end

---@return integer
function Qmx_GameAPI.Qmx_GetLanguage() end

---@return string
function Qmx_GameAPI.Qmx_GetLanguageCode() end

---@return string
function Qmx_GameAPI.Qmx_GetLocaleInfo() end

---@return string
function Qmx_GameAPI.Qmx_GetMachineCode() end

---@return string
function Qmx_GameAPI.Qmx_GetMachineName() end

---@return string
function Qmx_GameAPI.Qmx_GetPersistentDataPath() end

---@return integer
function Qmx_GameAPI.Qmx_GetPlamtType() end

---@param t Transform
---@return integer
function Qmx_GameAPI.Qmx_Getchildcount(t) end

---@return boolean
function Qmx_GameAPI.Qmx_Hasinit3D() end

function Qmx_GameAPI.Qmx_Init() end

function Qmx_GameAPI.Qmx_Init3D() end

---@return boolean
function Qmx_GameAPI.Qmx_IsEditorEnv() end

---@param str_handset string
---@return boolean
function Qmx_GameAPI.Qmx_IsHandset(str_handset) end

---@param str_handset string
---@return boolean
function Qmx_GameAPI.Qmx_IsIDcard(str_handset) end

---@param str_password string
---@return boolean
function Qmx_GameAPI.Qmx_IsNumberAndLetter(str_password) end

---@param fileName string
---@return boolean
function Qmx_GameAPI.Qmx_JudgeFileExist(fileName) end

---@param key string
---@param d integer
---@return integer
function Qmx_GameAPI.Qmx_LoadInt(key, d) end

---@param key string
---@param d string
---@return string
function Qmx_GameAPI.Qmx_LoadString(key, d) end

---Tells the localized components that listen to re-read their texts; nothing when none listens.
function Qmx_GameAPI.Qmx_OnLocalize() end

---@param url string
function Qmx_GameAPI.Qmx_OpenURL(url) end

---@param value boolean
function Qmx_GameAPI.Qmx_PauseAllSound(value) end

function Qmx_GameAPI.Qmx_PauseMusic() end

---Plays the clip at twice its pace, unless a clip is playing already.
---@param obj SceneObject
---@param anim string
function Qmx_GameAPI.Qmx_PlayAnim(obj, anim) end

---Plays the clip at its own pace, unless a clip is playing already.
---@param obj SceneObject
---@param anim string
function Qmx_GameAPI.Qmx_PlayAnimIdle(obj, anim) end

---@param obj SceneObject
---@param methodName string
---@param time number
---@param ratio number
function Qmx_GameAPI.Qmx_PlayAnimtor(obj, methodName, time, ratio) end

---@param obj SceneObject
function Qmx_GameAPI.Qmx_PlayBtnAnim(obj) end

---@param path string
---@param value integer
function Qmx_GameAPI.Qmx_PlayMusic(path, value) end

---@param path string
---@param value integer
---@overload fun(clip: AudioClip)
function Qmx_GameAPI.Qmx_PlaySound(path, value) end

function Qmx_GameAPI.Qmx_ResetLoad() end

---@param t Transform
---@param name string
function Qmx_GameAPI.Qmx_RubCamera_poker(t, name) end

---@param obj SceneObject
function Qmx_GameAPI.Qmx_RubPoker(obj) end

---@param key string
---@param tex2D Texture
function Qmx_GameAPI.Qmx_SaveImg(key, tex2D) end

---@param key string
---@param v integer
function Qmx_GameAPI.Qmx_SaveInt(key, v) end

---@param key string
---@param v string
function Qmx_GameAPI.Qmx_SaveString(key, v) end

function Qmx_GameAPI.Qmx_Set3DModle() end

---@param parent string
---@param path string
---@param index integer
function Qmx_GameAPI.Qmx_Set3DTexture(parent, path, index) end

---@param obj SceneObject
---@param r integer
---@param g integer
---@param b integer
function Qmx_GameAPI.Qmx_SetColor(obj, r, g, b) end

---@param value integer
---@param useDefault boolean
function Qmx_GameAPI.Qmx_SetDefaultLanguage(value, useDefault) end

---@param value integer
function Qmx_GameAPI.Qmx_SetLanguage(value) end

---@param t Transform
---@param matIndex integer
---@param mjIndex integer
function Qmx_GameAPI.Qmx_SetMaterial(t, matIndex, mjIndex) end

---@param obj SceneObject
---@param type integer
---@param n integer
function Qmx_GameAPI.Qmx_SetPai(obj, type, n) end

---@param obj SceneObject
---@param n1 integer
---@param n2 integer
function Qmx_GameAPI.Qmx_SetSazhi3D(obj, n1, n2) end

---@param obj SceneObject
---@param nums integer[]
function Qmx_GameAPI.Qmx_SetSazhi3DWithArr(obj, nums) end

---@param status boolean
function Qmx_GameAPI.Qmx_SetShowPrint(status) end

function Qmx_GameAPI.Qmx_StopMusic() end

function Qmx_GameAPI.Qmx_StopSound() end

---The `n`-th decimal digit of `num` from the right (1 is the units digit), negated for a negative number; 0 for n below 1 or above 10.
---@param num integer
---@param n integer
---@return integer
function Qmx_GameAPI.Qmx_ToNumber(num, n) end

function Qmx_GameAPI.Qmx_UnloadRes() end

---@param strCard string
---@param strPreCard string
---@return integer
function Qmx_GameAPI.Qmx_UpdateOutCard(strCard, strPreCard) end

---@param param string
function Qmx_GameAPI.Qmx_WXLogin(param) end

---`second` is not used: the wait is one frame.
---@param second number
---@param action fun(obj: string)
---@param param string
---@return userdata
function Qmx_GameAPI.Qmx_WaitOneFrame(second, action, param) end

---@param second number
---@param action fun(obj: string)
---@param param string
---@return userdata
function Qmx_GameAPI.Qmx_WaitSecond(second, action, param) end

---@param datas string
function Qmx_GameAPI.Qmx_WriteDown(datas) end

---@param obj SceneObject
function Qmx_GameAPI.Qmx_ZhuangAni(obj) end

function Qmx_GameAPI.Qmx_shakeScreen() end

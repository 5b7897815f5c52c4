---@meta

---The game API the hall's scripts call: sound, preferences, device facts, calls to the app's own side, small file and network helpers, input checks, waits, and the objects, tweens and dice of the table. Its state (the table root, the audio channels, the switches) belongs to each world; every call runs on the main thread.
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

---The 2D dice roll: the effect "mjres/AnimSazhi" under the root canvas; its first two frame animations count down to the faces `n1` and `n2`.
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

---Changes the music volume only while music is sounding; the next play sets it anyway.
---@param value integer
function Qmx_GameAPI.Qmx_ChangeMusicValue(value) end

---@param pokerstr string
function Qmx_GameAPI.Qmx_CheckPoker(pokerstr) end

---@param ver integer[]
---@return boolean
function Qmx_GameAPI.Qmx_CheckVer(ver) end

---Destroys everything on the table root (at the end of the frame).
function Qmx_GameAPI.Qmx_Clear3D() end

---A tile on the table root at `pos`, its material showing the chosen face style.
---@param path string
---@param res string
---@param pos Vector3
---@return SceneObject
---@overload fun(path: string, res: string): SceneObject
function Qmx_GameAPI.Qmx_Create3D(path, res, pos) end

---An object under `t` at its origin, in its layer, showing the face style when it has a mesh renderer.
---@param path string
---@param res string
---@param t Transform
---@return SceneObject
function Qmx_GameAPI.Qmx_Create3DEx(path, res, t) end

---Creates a directory, with any missing parents, unless it exists. The directory must lie in the persistent data directory (a relative name is taken from there); others are refused.
---@param directory string
function Qmx_GameAPI.Qmx_CreateDirectory(directory) end

---@param path string
---@param res string
---@return SceneObject
function Qmx_GameAPI.Qmx_CreatePoker(path, res) end

---A card under `t`, sized and named by what it is (see `CardPlacement`).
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

---Destroys every child of `t` (at the end of the frame).
---@param t Transform
function Qmx_GameAPI.Qmx_DeleteMing(t) end

---Pushes the main camera (else the table camera "main/Camera") in by `dis` and back `waitTime` seconds after the call.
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

---One address of the host as text (IPv4 preferred); the host itself when it does not resolve.
---@param hostname string
---@return string
function Qmx_GameAPI.Qmx_DoGetHostAddresses(hostname) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
---@param pow number
function Qmx_GameAPI.Qmx_DoJump(obj, time, pos, pow) end

---Stops every tween of the object's transform where it stands, without completing it.
---@param obj SceneObject
function Qmx_GameAPI.Qmx_DoKill(obj) end

---As `Qmx_DoMove`; `fuc` is not used.
---@param obj SceneObject
---@param time number
---@param pos Vector3
---@param fuc string
---@overload fun(obj: SceneObject, time: number, pos: Vector3)
function Qmx_GameAPI.Qmx_DoMove(obj, time, pos, fuc) end

---Along straight lines through three points: from where it stands past `offset`, to `pos` with the offset's x mirrored, then to `pos`; each of the first two points is nudged 0.01 towards the start.
---@param obj SceneObject
---@param time number
---@param pos Vector3
---@param offset Vector3
---@overload fun(obj: SceneObject, time: number, pos: Vector3)
function Qmx_GameAPI.Qmx_DoMove2(obj, time, pos, offset) end

---Gathers a chip into a row under `endtransform`: the object moves under it (keeping where it is, at unit scale) and its local position goes to ((i − 1) × distance + X, Y, Z) with (X, Y, Z) the world position of `endtransform`.
---@param i integer
---@param distance number
---@param obj SceneObject
---@param time number
---@param endtransform Transform
function Qmx_GameAPI.Qmx_DoMoveAni(i, distance, obj, time, endtransform) end

---Drops a coin at a random spot of a pot: under `father`, to x −73..118, y −32..23.
---@param obj SceneObject
---@param father SceneObject
---@param b number
function Qmx_GameAPI.Qmx_DoMoveMoney(obj, father, b) end

---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoMoveRect(obj, time, pos) end

---Moves the local position by `pos` along the axis "X", "Y" or "Z".
---@param obj SceneObject
---@param time number
---@param pos number
---@param type string
function Qmx_GameAPI.Qmx_DoMove_Axis(obj, time, pos, type) end

---World rotation to the Euler angles `pos`, the shortest way.
---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoRotate(obj, time, pos) end

---Turns by `pos` about the local axes.
---@param obj SceneObject
---@param time number
---@param pos Vector3
function Qmx_GameAPI.Qmx_DoRotateAdd(obj, time, pos) end

---Rotation to (x of the world position, `posY`, z of the world position): the content is tuned to this.
---@param obj SceneObject
---@param time number
---@param posY number
function Qmx_GameAPI.Qmx_DoRotate_Y(obj, time, posY) end

---Rotation to (x, y of the world position, `posZ`), as `Qmx_DoRotate_Y`.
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

---Shakes the position: strength `vec`, `vir` shakes a second, randomness `ran` degrees, whole units when `state`.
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

---Shows child `n` (0 for the first) and hides all the others; −1 hides them all.
---@param obj SceneObject
---@param n integer
function Qmx_GameAPI.Qmx_EnableChildN(obj, n) end

function Qmx_GameAPI.Qmx_EndDown() end

---@param obj SceneObject
---@param path string
---@return SceneObject
---@overload fun(path: string): SceneObject
function Qmx_GameAPI.Qmx_FindObj(obj, path) end

---Under `endob`, its local position to the world position of `endob`: the content is tuned to this.
---@param ob SceneObject
---@param endob SceneObject
---@param b number
function Qmx_GameAPI.Qmx_FlyGold(ob, endob, b) end

---@return Transform
function Qmx_GameAPI.Qmx_Get3D() end

function Qmx_GameAPI.Qmx_GetExternalStartupCmd() end

---Starts downloading `url`/`fileName` into the persistent data directory and returns at once; nothing is reported back. The routine lives on "main" and ends with it.
---@param url string
---@param fileName string
function Qmx_GameAPI.Qmx_GetFile(url, fileName) end

---The picture stored under `key` as a sprite over its whole texture, or null when the key is absent. A stored text that is not Base64 is an error for the calling script; Base64 that is not a picture is logged and gives null.
---@param key string
---@return Sprite
function Qmx_GameAPI.Qmx_GetImg(key) end

---@return integer
function Qmx_GameAPI.Qmx_GetLanguage() end

---@return string
function Qmx_GameAPI.Qmx_GetLanguageCode() end

---The locale text the native side saved, else the empty text.
---@return string
function Qmx_GameAPI.Qmx_GetLocaleInfo() end

---The machine code the native side saved, else the device's own identifier.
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

---Whether a file exists at the persistent data directory joined with `fileName`.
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

---Opens an http or https address in the default browser; anything else is refused with a log line.
---@param url string
function Qmx_GameAPI.Qmx_OpenURL(url) end

---Blocks (true) or allows (false) new effects, pausing the music or resuming it where it paused. Effects already sounding play on.
---@param value boolean
function Qmx_GameAPI.Qmx_PauseAllSound(value) end

function Qmx_GameAPI.Qmx_PauseMusic() end

---Plays the clip `anim` at twice its pace, unless a clip is playing already.
---@param obj SceneObject
---@param anim string
function Qmx_GameAPI.Qmx_PlayAnim(obj, anim) end

---Plays the clip `anim` at its own pace, unless a clip is playing already.
---@param obj SceneObject
---@param anim string
function Qmx_GameAPI.Qmx_PlayAnimIdle(obj, anim) end

---Restarts the state machine in state `methodName` at normalised time `ratio` with the pace parameter "speed" at `time`.
---@param obj SceneObject
---@param methodName string
---@param time number
---@param ratio number
function Qmx_GameAPI.Qmx_PlayAnimtor(obj, methodName, time, ratio) end

---Press feedback: down to 0.9 in 0.2 s, then back to full size in 0.15 s.
---@param obj SceneObject
function Qmx_GameAPI.Qmx_PlayBtnAnim(obj) end

---Replaces the music with the clip loaded by key and plays it looping from the start. An empty key, or one that does not load an audio clip, leaves the channel silent and without a clip.
---@param path string
---@param value integer
function Qmx_GameAPI.Qmx_PlayMusic(path, value) end

---Plays the clip loaded by key once, at `value` percent, over what already sounds.
---@param path string
---@param value integer
---@overload fun(clip: AudioClip)
function Qmx_GameAPI.Qmx_PlaySound(path, value) end

---Clears the started flag and loads scene 0 again, which boots the whole client anew.
function Qmx_GameAPI.Qmx_ResetLoad() end

---The card face named `name` of `t`'s named texture list on its skinned mesh's material.
---@param t Transform
---@param name string
function Qmx_GameAPI.Qmx_RubCamera_poker(t, name) end

---Lets the rubbing card on `obj` finish its rub by itself, without waiting for the player.
---@param obj SceneObject
function Qmx_GameAPI.Qmx_RubPoker(obj) end

---Stores the texture as the Base64 text of its JPEG encoding and writes the store at once.
---@param key string
---@param tex2D Texture
function Qmx_GameAPI.Qmx_SaveImg(key, tex2D) end

---Stores the integer; the store is written a moment later, once for a run of changes (a dragged slider saves on every move), and at pause and quit.
---@param key string
---@param v integer
function Qmx_GameAPI.Qmx_SaveInt(key, v) end

---Stores the text; written like `Qmx_SaveInt`.
---@param key string
---@param v string
function Qmx_GameAPI.Qmx_SaveString(key, v) end

---A narrow screen (width / height below 1.45, such as 4:3) gets the table camera a wider view.
function Qmx_GameAPI.Qmx_Set3DModle() end

---Puts face texture `index` on a group of tiles: "3d" names an object below the table root (its own texture list decides); a parent containing "Game" names a screen whose seats "N1".."Nk" hold a "pai_myself" tile each, and the tiles at "base/mjparent" on the table follow.
---@param parent string
---@param path string
---@param index integer
function Qmx_GameAPI.Qmx_Set3DTexture(parent, path, index) end

---Tints the object's own copy of its renderer's material (others sharing the material keep theirs).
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

---Gives `t`'s renderer material `matIndex` of the table root, showing texture `mjIndex`.
---@param t Transform
---@param matIndex integer
---@param mjIndex integer
function Qmx_GameAPI.Qmx_SetMaterial(t, matIndex, mjIndex) end

---Shows face `n` of type `type` on a tile through its face selector.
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

---Lets go of every loaded asset nothing refers to any more, then collects all garbage.
function Qmx_GameAPI.Qmx_UnloadRes() end

---Reads both card lists (comma-separated integers) and answers 0. An element that is not an integer is an error; an empty list is allowed.
---@param strCard string
---@param strPreCard string
---@return integer
function Qmx_GameAPI.Qmx_UpdateOutCard(strCard, strPreCard) end

---@param param string
function Qmx_GameAPI.Qmx_WXLogin(param) end

---A routine (not started) that waits for the next frame, then calls `action`; `second` is not used.
---@param second number
---@param action fun(obj: string)
---@param param string
---@return userdata
function Qmx_GameAPI.Qmx_WaitOneFrame(second, action, param) end

---A routine (not started) that waits `second` seconds of game time, then calls `action` with `param` when there is one.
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

---@meta

---The static UI API through which the scripts build, fill and tear down every screen. Screens come from templates by key and are cached by screen name, so closing one only hides it. Main thread only.
---@class Qmx_UIAPI
---@field IOSFontBundle string (constant) The bundle the hall's own fonts come in.
---@field IOSSystemFontSize integer (constant)
---@field IOSTextDiagSampleLength integer (constant) Characters of a text the diagnostic line shows.
---@field IOSTextPathMaxDepth integer (constant) Ancestors a logged path names at most.
---@field IOSTextTraceFocusSkipMinInterval number (constant) The skip interval for a focus path.
---@field IOSTextWatchTrimEveryTicks integer (constant) Passes between two trimmings of the caches.
---@field IOSWrapSingleLineMaxLength integer (constant) Single-line texts shorter than this count as clipped when they wrap into a second line.
---@field IOS_TEXT_BESTFIT_RESTORE_COOLDOWN number (constant) Seconds after the last clip risk before a text gets its own sizing back.
---@field IOS_TEXT_CLIP_LOG_LIMIT integer (constant)
---@field IOS_TEXT_DEFERRED_MIN_INTERVAL number (constant) Seconds between two deferred repairs of one screen.
---@field IOS_TEXT_DIAG_LOG_LIMIT integer (constant)
---@field IOS_TEXT_FIX_LOG_LIMIT integer (constant)
---@field IOS_TEXT_STATE_CACHE_SOFT_LIMIT integer (constant)
---@field IOS_TEXT_TRACE_DEDUPE_SOFT_LIMIT integer (constant)
---@field IOS_TEXT_TRACE_LOG_LIMIT integer (constant)
---@field IOS_TEXT_TRACE_SKIP_MIN_INTERVAL number (constant)
---@field IOS_TEXT_WATCH_INTERVAL number (constant)
---@field IOS_TEXT_WATCH_MAX_FIX_PER_TICK integer (constant)
---@field LoadedSpritePixelsPerUnit number (constant) Pixels per unit of the sprites made here.
---@field PokerList userdata Never loaded here; the scripts fill it.
---@field emsList userdata
---@field gCanvas Transform The root canvas every screen hangs from; bound by `Qmx_Init`.
---@field headList userdata
---@field netImage userdata The URL image loader, attached to the root canvas by `Qmx_Init`.
---@field rubPokerList userdata
Qmx_UIAPI = {}

---The sprite `name` of the rubbing cards' list (loaded from `path` first when absent).
---@param name string
---@param path string
---@return Sprite
function Qmx_UIAPI.GetRubPoker(name, path) end

---A new sprite over the whole texture at `res`, centred, 100 pixels per unit; none without a texture.
---@param res string
---@param objType any
---@return Sprite
function Qmx_UIAPI.LoadSprite(res, objType) end

---The texture at `res`, or none when the key holds no texture.
---@param res string
---@param objType any
---@return Texture
function Qmx_UIAPI.LoadTexture(res, objType) end

---Inserts a row into the recycling list at `path`.
---@param path string
---@param index integer
function Qmx_UIAPI.Qmx_AddScrollViewItem(path, index) end

---Adjusts the best-fit sizing of one text to the risk of it being clipped in its rectangle.
---@param textCom Text
---@param sourceTag string
function Qmx_UIAPI.Qmx_AdjustIOSLegacyTextFit(textCom, sourceTag) end

---Repairs every enabled text widget below `root`, inactive ones included.
---@param root Transform
---@param sourceTag string
---@overload fun(textCom: Text, sourceTag: string)
function Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(root, sourceTag) end

---Starts the bending card on `obj`: its three faces, the callback, the grid size, the end bends and the flip's duration.
---@param obj any
---@param pokerBack Texture
---@param pokerFront Texture
---@param pokerFinish Texture
---@param callBack string
---@param sizeX integer
---@param sizeY integer
---@param scaleX number
---@param scaleY number
---@param time number
function Qmx_UIAPI.Qmx_BeginRubCard(obj, pokerBack, pokerFront, pokerFinish, callBack, sizeX, sizeY, scaleX, scaleY, time) end

---Makes the node's button usable or not, and its picture catch pointer hits or not.
---@param t Transform
---@param state boolean
function Qmx_UIAPI.Qmx_ButtonImageEfficacy(t, state) end

function Qmx_UIAPI.Qmx_CancleInv() end

---Sizes a grid-layout node for `index` rows: height (spacing + cell) × n + top padding, width 0.
---@param trans Transform
---@param index string
function Qmx_UIAPI.Qmx_ChangeUIHeight(trans, index) end

---Sizes a grid-layout node for `index` columns: width (spacing + cell) × n + left padding, height 0.
---@param trans Transform
---@param index string
function Qmx_UIAPI.Qmx_ChangeUIWidth(trans, index) end

---Resets the date range picker on `obj`, if it has one, to today.
---@param obj SceneObject
function Qmx_UIAPI.Qmx_ClearCalender(obj) end

---Empties the number keypad on `t`, if it has one.
---@param t Transform
function Qmx_UIAPI.Qmx_ClearInput(t) end

---A copy of `t` as its own child that does not answer clicks or drags.
---@param t Transform
---@return Transform
function Qmx_UIAPI.Qmx_CloneUI(t) end

---Hides every cached screen below the root canvas and destroys the rest, except "watting1".
function Qmx_UIAPI.Qmx_CloseAll() end

---@param res string
function Qmx_UIAPI.Qmx_CloseOne(res) end

---An uncached child of `t` from the template `res`; null (and a log line) when it cannot be loaded.
---@param t Transform
---@param res string
---@param zero_size boolean
---@return Transform
function Qmx_UIAPI.Qmx_CreateChild(t, res, zero_size) end

---A list item: `res` is the template name (its first `divIndex` characters) followed by the item count; the list node at `parentName`/`path` is sized for that many items and takes the new item.
---@param res string
---@param parentName string
---@param divIndex integer
---@param resPath string
---@param path string
---@return Transform
---@overload fun(templateName: string, resPath: string, t: Transform): Transform
function Qmx_UIAPI.Qmx_CreateItem(res, parentName, divIndex, resPath, path) end

---As `Qmx_CreateUI`, but a new screen stays a top-level object and a reused one stays where it is.
---@param res string
---@param zero_size boolean
---@return Transform
function Qmx_UIAPI.Qmx_CreateRootUI(res, zero_size) end

---The screen of `res` under the root canvas: the cached instance when it is live, else a new one.
---@param res string
---@param zero_size boolean
---@return Transform
---@overload fun(res: string): Transform
function Qmx_UIAPI.Qmx_CreateUI(res, zero_size) end

---Starts creating the screen of `res` and returns 0 at once. A screen that is live in the cache completes within the call; otherwise the completion or failure notice comes in a later frame. The size delta is always zeroed, whatever `zero_size` says.
---@param res string
---@param zero_size boolean
---@param param any
---@return integer
---@overload fun(res: string, param: any): integer
function Qmx_UIAPI.Qmx_CreateUIAsyn(res, zero_size, param) end

---An uncached screen from "UI/" + `res`, under the root canvas with its template's placement.
---@param res string
---@return Transform
function Qmx_UIAPI.Qmx_CreateUIEx(res) end

---@param text string
function Qmx_UIAPI.Qmx_DebugLog(text) end

---Removes a row from the recycling list at `path`.
---@param path string
---@param index integer
function Qmx_UIAPI.Qmx_DeleScrollViewItem(path, index) end

---Empties the cache; no screen is reused afterwards, even one still live.
function Qmx_UIAPI.Qmx_DeleteAllObjectCache() end

function Qmx_UIAPI.Qmx_DeleteInlineUrl() end

---Drops the instances of every entry whose path begins with `key` + "/" (the objects stay in the scene); the next creation of such a screen loads a fresh one.
---@param key string
function Qmx_UIAPI.Qmx_DeleteObjectCache(key) end

---Hides the cached screen `name`; an uncached node of that name below the root canvas is destroyed.
---@param name string
function Qmx_UIAPI.Qmx_DeleteUI(name) end

---@param t Transform
function Qmx_UIAPI.Qmx_DeletetAllChild(t) end

---Destroys the cached screen `name` after `t` seconds and forgets it now; an uncached screen is left alone.
---@param name string
---@param t number
function Qmx_UIAPI.Qmx_DestroyUI(name, t) end

---Forgets the cached screen `objName` and destroys the active object of that name or path.
---@param objName string
function Qmx_UIAPI.Qmx_DestryRootUI(objName) end

---@param path string
---@return Transform
function Qmx_UIAPI.Qmx_FindCanvasChild(path) end

---@param parent Transform
---@param name string
---@return boolean
function Qmx_UIAPI.Qmx_FindChild_Enable(parent, name) end

---@param t Transform
---@return boolean
function Qmx_UIAPI.Qmx_GetToggle(t) end

---Greys every graphic of the node and its active descendants.
---@param t Transform
function Qmx_UIAPI.Qmx_Gray(t) end

---@param t Transform
---@param x number
function Qmx_UIAPI.Qmx_ImageFillAmount(t, x) end

---Binds the root canvas "main/Canvas" (once) and gives it the URL image loader.
function Qmx_UIAPI.Qmx_Init() end

---Makes the script callback "auto_location" after `time` seconds, then every `repeatTime`.
---@param time number
---@param repeatTime number
function Qmx_UIAPI.Qmx_InvRepeat(time, repeatTime) end

---As `LoadSprite`.
---@param res string
---@param objType any
---@return Sprite
function Qmx_UIAPI.Qmx_LoadSprite(res, objType) end

---The load step of `Qmx_CreateUI` as a routine: loads the template and records the new instance in the cache under `objName`. Nothing happens until it runs.
---@param res string
---@param objName string
---@return userdata
function Qmx_UIAPI.Qmx_LoadTemplate(res, objName) end

---As `LoadTexture`.
---@param res string
---@param objType any
---@return Texture
function Qmx_UIAPI.Qmx_LoadTexture(res, objType) end

---The current line of the on-screen debug console.
---@param text string
function Qmx_UIAPI.Qmx_Log(text) end

---The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits. Kept for the server's checksums, not for secrets.
---@param text string
---@return string
function Qmx_UIAPI.Qmx_MD5Encrypt(text) end

---@param res string
---@param url string
function Qmx_UIAPI.Qmx_OpenInlineUrl(res, url) end

---Plays `aniName` on track 0, drops the notices of the animation it replaced, and calls `callBack`(obj) at every completion (each loop's end).
---@param obj any
---@param aniName string
---@param isLoop boolean
---@param callBack string
function Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(obj, aniName, isLoop, callBack) end

---As `Qmx_PlaySkeletonCompleteCallback`, the callback receiving (obj, param).
---@param obj any
---@param aniName string
---@param isLoop boolean
---@param callBack string
---@param param any
function Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallbackBringParam(obj, aniName, isLoop, callBack, param) end

---Plays `aniName` on track 0 of the node's canvas skeleton and calls `callBack`(obj) at every start.
---@param obj any
---@param aniName string
---@param isLoop boolean
---@param callBack string
function Qmx_UIAPI.Qmx_PlaySkeletonStartCallback(obj, aniName, isLoop, callBack) end

---@param trans Transform
---@return boolean
function Qmx_UIAPI.Qmx_Self_Enable(trans) end

---The colour of the tile's 3D material, components from 0 to 1.
---@param trans Transform
---@param x number
---@param y number
---@param z number
function Qmx_UIAPI.Qmx_Set3dPaiColor(trans, x, y, z) end

---@param t Transform
---@param n integer
function Qmx_UIAPI.Qmx_SetArtNumber(t, n) end

---@param t Transform
---@param n integer
function Qmx_UIAPI.Qmx_SetArtNumber2(t, n) end

---@param t Transform
---@param i number
---@param axis string
function Qmx_UIAPI.Qmx_SetCardPosition(t, i, axis) end

---@param t Transform
---@param i integer
function Qmx_UIAPI.Qmx_SetCardY(t, i) end

---Item `n` of the node's own list on its circle image.
---@param trans Transform
---@param n integer
---@param setSize boolean
function Qmx_UIAPI.Qmx_SetCircleSprite(trans, n, setSize) end

---@param trans Transform
---@param url string
function Qmx_UIAPI.Qmx_SetCircleSpriteFromUrl(trans, url) end

---The chosen option of the test-server chooser on `t` while its current-address text is one of the options; -1 otherwise, and when there is no node or no chooser.
---@param t Transform
---@return integer
function Qmx_UIAPI.Qmx_SetDropDown(t) end

---@param t Transform
---@param n integer
---@param path string
function Qmx_UIAPI.Qmx_SetEmImage(t, n, path) end

---@param obj any
---@param left integer
---@param right integer
---@param top integer
---@param bottom integer
function Qmx_UIAPI.Qmx_SetGridLayoutGroup(obj, left, right, top, bottom) end

---@param t Transform
---@param n integer
---@param path string
function Qmx_UIAPI.Qmx_SetHeadImage(t, n, path) end

---The card-list sprite `name` on `t`; an http(s) address goes to the URL image loader.
---@param t Transform
---@param name string
---@param path string
function Qmx_UIAPI.Qmx_SetImage(t, name, path) end

---@param t Transform
---@param r integer
---@param g integer
---@param b integer
function Qmx_UIAPI.Qmx_SetImageColor(t, r, g, b) end

---Item `n` of the node's own list on the node (not for the one excluded activity picture).
---@param t Transform
---@param n integer
---@param setSize boolean
---@overload fun(t: Transform, name: string, setSize: boolean)
function Qmx_UIAPI.Qmx_SetImageList(t, n, setSize) end

---Localizes a node by key: through its `LanguageText` when it has one, else, once the scripts run, through the script callback "LocalizeText". Before that a node without the component is left as it is.
---@param t Transform
---@param key string
---@param ps string[]
function Qmx_UIAPI.Qmx_SetLanguageText(t, key, ps) end

---Item `n` of the list on `t`'s parent, shown on `t`.
---@param t Transform
---@param n integer
function Qmx_UIAPI.Qmx_SetNumberImage(t, n) end

---Makes every click on `t` call `fun` (replacing an earlier binding).
---@param t Transform
---@param fun function
function Qmx_UIAPI.Qmx_SetOnClick(t, fun) end

---@param option string
---@param value integer
---@return integer
---@overload fun(option: string, value: number): integer
---@overload fun(option: string, value: string): integer
function Qmx_UIAPI.Qmx_SetOption(option, value) end

---The sprite `name` of `t`'s list shown on `targetObj`.
---@param t Transform
---@param targetObj Transform
---@param name string
---@param setSize boolean
function Qmx_UIAPI.Qmx_SetOtherImage(t, targetObj, name, setSize) end

---A marker on a mahjong tile: type 1 shows "lai" (wild), 2 shows "pi", anything else hides it. The marker is the tile's first child, made on first use as a copy of the tile placed by the tile's style.
---@param t Transform
---@param type integer
---@param path string
function Qmx_UIAPI.Qmx_SetPaiEx(t, type, path) end

---Gives the text to the main menu's marquee when it is showing; otherwise hangs the hint screen, at (0, 290), under each active node named in `gameType` (paths separated by ",") and gives the text to its marquee. The hint screen is one cached instance, so it ends under the last such node.
---@param num integer
---@param showText string
---@param gameType string
function Qmx_UIAPI.Qmx_SetPaoMaDeng(num, showText, gameType) end

---Gives `showText` to the marquee on `trans` (a count of 1000 or more makes it the standing line).
---@param trans Transform
---@param showText string
---@param num integer
function Qmx_UIAPI.Qmx_SetPaoMaDengForAll(trans, showText, num) end

---Restarts the main menu's marquee text at the right with `str`.
---@param str string
function Qmx_UIAPI.Qmx_SetPaoMaText(str) end

---A card face from the card list: rank `value` and big suit `huase` always; for a card that is not a joker also the small suit, and for a jack, queen or king the face picture.
---@param t Transform
---@param value string
---@param huase string
---@param huasesamll string
---@param path string
---@param isking boolean
---@param pokervalue integer
---@param pokerhuase integer
function Qmx_UIAPI.Qmx_SetPokerImage(t, value, huase, huasesamll, path, isking, pokervalue, pokerhuase) end

---Gives the recycling list at `path` `count` rows and fills its window.
---@param path string
---@param count integer
function Qmx_UIAPI.Qmx_SetScrollViewChildCount(path, count) end

---@param t Transform
---@param text string
function Qmx_UIAPI.Qmx_SetText(t, text) end

---@param t Transform
---@param r integer
---@param g integer
---@param b integer
function Qmx_UIAPI.Qmx_SetTextColor(t, r, g, b) end

---@param t Transform
---@param text string
function Qmx_UIAPI.Qmx_SetTextMesh(t, text) end

---@param t Transform
---@param to Transform
function Qmx_UIAPI.Qmx_SetToCenter(t, to) end

---@param t Transform
---@param n boolean
---@overload fun(t: Transform, n: integer)
function Qmx_UIAPI.Qmx_SetToggle(t, n) end

---The version label "main/showVersion" below the root canvas, when there is one.
---@param text string
function Qmx_UIAPI.Qmx_SetVersion(text) end

---@param t Transform
---@param y number
function Qmx_UIAPI.Qmx_SetY(t, y) end

---The effect template `path` + `name` as a child of `t`.
---@param t Transform
---@param name string
---@param path string
---@return Transform
function Qmx_UIAPI.Qmx_ShowEffect(t, name, path) end

---As `Qmx_ShowEffect`, showing the card-list sprite `img` on the effect.
---@param t Transform
---@param name string
---@param img string
---@param path string
---@return Transform
function Qmx_UIAPI.Qmx_ShowImageEffect(t, name, img, path) end

---As `Qmx_ShowImageEffect` with the list from "res/cards", tinting the effect's picture.
---@param t Transform
---@param name string
---@param img string
---@param r integer
---@param g integer
---@param b integer
---@param path string
function Qmx_UIAPI.Qmx_ShowImageEffectColor(t, name, img, r, g, b, path) end

---Sets the slider's maximum; a value the new maximum lowers notifies nobody.
---@param t Transform
---@param count number
function Qmx_UIAPI.Qmx_SliderCount(t, count) end

---Sets the slider's value; its `OnSliderChange` knows the change came from the program.
---@param t Transform
---@param m number
function Qmx_UIAPI.Qmx_SliderValue(t, m) end

---Loads the rubbing cards' sprite list from `path` + "rubPokers" unless it is loaded.
---@param path string
function Qmx_UIAPI.SetRubPoker(path) end

---The screen of `res` (created when absent), destroyed 3 seconds later.
---@param res string
---@return Transform
function Qmx_UIAPI.ShowOne(res) end

---Gives the page-curl card on `obj` its back, flap and final faces and the function to call after the flip.
---@param obj any
---@param pokerBack Sprite
---@param pokerFront Sprite
---@param pokerFinish Sprite
---@param callBack string
function Qmx_UIAPI.StartRubCard(obj, pokerBack, pokerFront, pokerFinish, callBack) end

---@meta

---The scripts' door to the outside services of the app's own side: outside-account logins, purchases, sharing, the web view, the clipboard, platform and permission queries. The static operations are the scripts'; the instance methods receive the native side's answers (messages to the scene object `HostObject`) and pass them on by script callback. Screenshots, QR codes, photos and the network shield live in the other parts of this class. A native call that fails raises its error to the calling script.
---@class Qmx_SDKAPI
---@field CapturePngLevel integer (constant) Deflate level of captures and share pictures: fast, since they are made while the game runs.
---@field DiagnosticStackLength integer (constant) How much of the call stack the web view's diagnostic line carries.
---@field HostObject string (constant) The scene object that carries the bridge; the native side addresses its answers there.
---@field Instance userdata (read-only) The registered bridge, or null before one is created.
---@field LoginAnswerLine string (constant) The debug console's line after a login answer; the answer itself is a secret.
---@field PlatformName string (constant) What the diagnostic line calls this platform (the desktop presents itself as the Android build).
---@field ScreenshotFileName string (constant)
---@field TargetDirectory string (read-only) Where screenshots and share pictures are written: the persistent data folder.
---@field imagePath string The path of the last picture asked for.
Qmx_SDKAPI = {}

---A copy of the base with the code of the kind stamped at (posX, posY) from the bottom left, clipped at the edges.
---@param imgBase Texture
---@param content string
---@param type integer
---@param width integer
---@param height integer
---@param posX integer
---@param posY integer
---@param centerIcon Texture
---@return Texture
function Qmx_SDKAPI.ComposeSharePicture(imgBase, content, type, width, height, posX, posY, centerIcon) end

---The user's pictures folder (the phone's camera folder).
---@return string
function Qmx_SDKAPI.GetAlbumPath() end

---@return string
function Qmx_SDKAPI.GetLanguage() end

---@return boolean
function Qmx_SDKAPI.HasLocationPermissionAndCheck() end

---@return boolean
function Qmx_SDKAPI.HasVoicePermissionAndCheck() end

---Opens the picker; action gets (0, the picture) for a chosen picture, (1, nil) when it cannot be loaded. Cancelling calls nothing.
---@param action fun(arg1: integer, arg2: Texture)
function Qmx_SDKAPI.OpenPhoto(action) end

---Keeps the order id under the product id until the purchase ends (`Qmx_OnAppleyPayEnd`).
---@param proid string
---@param orderid string
function Qmx_SDKAPI.Qmx_AppleInterface(proid, orderid) end

---Nothing on this platform.
---@param proid string
---@param orderid string
function Qmx_SDKAPI.Qmx_AppleInterfaceSdk(proid, orderid) end

---Captures the rectangle (x, y, width, height in screen pixels from the bottom left) at the end of this frame into the file (a name in the data folder), with an optional QR code.
---@param mRect Vector4
---@param mFileName string
---@param content string
---@param type integer
---@param width integer
---@param height integer
---@param centerIcon Texture
---@return Routine
function Qmx_SDKAPI.Qmx_CaptureByRect(mRect, mFileName, content, type, width, height, centerIcon) end

---The clipboard finish message follows (to "main").
---@param txt string
function Qmx_SDKAPI.Qmx_CopyTextToClipboard(txt) end

---@param content string
---@param width integer
---@param height integer
---@return Texture
function Qmx_SDKAPI.Qmx_GenerateQRImageConstantSize(content, width, height) end

---@param content string
---@param width integer
---@param height integer
---@return Texture
function Qmx_SDKAPI.Qmx_GenerateQRImageFreeSize(content, width, height) end

---@param content string
---@param width integer
---@param height integer
---@param centerIcon Texture
---@return Texture
function Qmx_SDKAPI.Qmx_GenerateQRImageWithIcon(content, width, height, centerIcon) end

---@return string
function Qmx_SDKAPI.Qmx_GetClipboardStr() end

---This platform has no IPv6-only probe: the host always comes back as IPv4.
---@param host string
---@param port any
---@return string
function Qmx_SDKAPI.Qmx_GetIPv6(host, port) end

---@return string
function Qmx_SDKAPI.Qmx_GetIphoneADID() end

---The platform, the screen and its rotation policy, then the call stack; never fails.
---@return string
function Qmx_SDKAPI.Qmx_GetOpenWebviewDebugInfo() end

---@return string
function Qmx_SDKAPI.Qmx_GetPlatform() end

---@param proid string
---@param orderid string
function Qmx_SDKAPI.Qmx_GooglePay(proid, orderid) end

---@return boolean
function Qmx_SDKAPI.Qmx_HasLine() end

---@return boolean
function Qmx_SDKAPI.Qmx_HasWechat() end

---@return string
function Qmx_SDKAPI.Qmx_LocaleInfo() end

---A copy of tex_base with tex_code written from (posX, posY), counted from the bottom left; outside pixels are skipped.
---@param tex_base Texture
---@param tex_code Texture
---@param posX integer
---@param posY integer
---@return Texture
function Qmx_SDKAPI.Qmx_MixImagAndQRCode(tex_base, tex_code, posX, posY) end

---@param content string
---@param linkUrl string
function Qmx_SDKAPI.Qmx_MobShare(content, linkUrl) end

---The Android build signs in with Apple the WeChat way.
function Qmx_SDKAPI.Qmx_OnAppleLogin() end

function Qmx_SDKAPI.Qmx_OnFaceBookLogin() end

function Qmx_SDKAPI.Qmx_OnLineLogin() end

function Qmx_SDKAPI.Qmx_OnWXLogin() end

---Opens the web view with the legacy top-inset policy.
---@param url string
---@param needsTopInset boolean
---@overload fun(url: string)
function Qmx_SDKAPI.Qmx_OpenWebview(url, needsTopInset) end

---The share picture: a copy of imgBase with a QR code of the content at (posX, posY) from its bottom left, saved at the end of the frame to the data folder (the returned path) and to the gallery.
---@param content string
---@param imgBase Texture
---@param type integer
---@param width integer
---@param height integer
---@param posX integer
---@param posY integer
---@param centerIcon Texture
---@return string
function Qmx_SDKAPI.Qmx_SaveImageWithQRCode(content, imgBase, type, width, height, posX, posY, centerIcon) end

---Writes the texture JPEG-encoded (whatever the name says: stored files rely on it) to a file in the data folder.
---@param fileNameUrl string
---@param tex Texture
function Qmx_SDKAPI.Qmx_SaveTextureCodeToPng(fileNameUrl, tex) end

---As `Qmx_ScreenCapture`, with a QR code of the content in the bottom-left corner.
---@param content string
---@param type integer
---@param width integer
---@param height integer
---@param centerIcon Texture
---@return string
---@overload fun(): string
function Qmx_SDKAPI.Qmx_ScreenCapture(content, type, width, height, centerIcon) end

---Starts the network shield with the key and returns its start code unchanged.
---@param key string
---@return integer
function Qmx_SDKAPI.Qmx_StartShieldSDK(key) end

---The desktop has no media index to tell: picture viewers find new files themselves.
---@param path string
function Qmx_SDKAPI.SaveImageToGallery(path) end

---As `ShareScreenshot`; once the picture is in the gallery the script function `doneFunc` is called with its path. A notice the scripts show from there cannot end up in the picture, which was taken before it.
---@param link string
---@param size integer
---@param doneFunc string
---@return string
---@overload fun(link: string, size: integer): string
function Qmx_SDKAPI.ShareScreenshot(link, size, doneFunc) end

using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;

namespace Qmx.Shell.Platform;

// The photo picker for the scripts.
public sealed partial class Qmx_SDKAPI
{
    /// <summary>Opens the picker; action gets (0, the picture) for a chosen picture, (1, nil) when it cannot be loaded. Cancelling calls nothing.</summary>
    public static void OpenPhoto(Action<int, Texture?>? action)
    {
        NativeCall.OpenPhoto((string path) =>
        {
            Texture? picture = null;
            try
            {
                var pixels = ImageCodec.Decode(File.ReadAllBytes(path), path);
                picture = Texture.FromRgba(pixels.Width, pixels.Height, pixels.Rgba, Path.GetFileNameWithoutExtension(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
            {
                Log.Warning($"Qmx_SDKAPI: the chosen picture {path} cannot be loaded: {e.Message}");
            }
            action?.Invoke(picture is null ? 1 : 0, picture);
        }, isShowToast: true);
    }
}

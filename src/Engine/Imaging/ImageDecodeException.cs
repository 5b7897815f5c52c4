namespace Qmx.Engine.Imaging;

/// <summary>A picture that could not be read; the message names it.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string pictureName, string reason)
        : base($"cannot decode picture '{pictureName}': {reason}")
    {
        PictureName = pictureName;
    }

    public string PictureName { get; }
}

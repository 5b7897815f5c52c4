namespace Qmx.Engine.Imaging;

/// <summary>A picture that could not be read; the message names it, <see cref="Error"/> names what went wrong.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string pictureName, string reason, string error = "InvalidInput")
        : base($"cannot decode picture '{pictureName}': {reason}")
    {
        PictureName = pictureName;
        Error = error;
    }

    public string PictureName { get; }

    /// <summary>The decoder's name for the failure ("InvalidInput", "IncompleteInput", "Unimplemented", …).</summary>
    public string Error { get; }
}

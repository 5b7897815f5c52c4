/*
 * Options a Texture carries; its CPU pixels stay four-byte RGBA regardless.
 */
namespace Qmx.Engine.Assets;

public enum TextureFormat
{
    RGBA32,
    RGB24,
    Alpha8,
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

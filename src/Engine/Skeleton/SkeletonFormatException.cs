namespace Qmx.Engine.Skeleton;

/// <summary>Skeleton data that cannot be read; the message names the skeleton and the place in the file.</summary>
public sealed class SkeletonFormatException : Exception
{
    public SkeletonFormatException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

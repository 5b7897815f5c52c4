using Concentus;

namespace Qmx.Shell.Services;

/// <summary>Keeps the codec factory on its own C# codec, so every machine encodes alike and no native library is probed.</summary>
internal static class OpusCodecs
{
    public static void UseManagedCodec() => OpusCodecFactory.AttemptToUseNativeLibrary = false;
}

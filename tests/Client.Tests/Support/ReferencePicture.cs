using System.Runtime.CompilerServices;
using Qmx.Engine.Imaging;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// Compares a window's picture with a reference under References/ in this test project. A pixel differs
/// when a channel is off by more than the tolerance; the picture fails when too many differ. The picture
/// (and on failure a map of the differences, in red) is written under Pictures/ beside the test binaries
/// for a person to look at. QMX_UPDATE_REFERENCES=1 writes the reference instead.
/// </summary>
public static class ReferencePicture
{
    public static void AssertMatches(PixelImage actual, string name, int channelTolerance = 48, double maxDifferentFraction = 0.01,
        [CallerFilePath] string callerFile = "")
    {
        string references = Path.Combine(ProjectFolder(callerFile), "References");
        string reference = Path.Combine(references, name + ".png");
        string pictures = Path.Combine(AppContext.BaseDirectory, "Pictures");
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, name + ".actual.png"), ImageCodec.EncodePng(actual));

        if (Environment.GetEnvironmentVariable("QMX_UPDATE_REFERENCES") == "1")
        {
            Directory.CreateDirectory(references);
            File.WriteAllBytes(reference, ImageCodec.EncodePng(actual));
            return;
        }
        Assert.True(File.Exists(reference), $"no reference picture {name}.png (run with QMX_UPDATE_REFERENCES=1 and look at it)");
        var expected = ImageCodec.Decode(File.ReadAllBytes(reference), name + ".png");
        Assert.True(expected.Width == actual.Width && expected.Height == actual.Height,
            $"{name}: {actual.Width}x{actual.Height} against a {expected.Width}x{expected.Height} reference");

        var diff = new PixelImage(actual.Width, actual.Height);
        int different = 0;
        for (int i = 0; i < actual.Rgba.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(actual.Rgba[i + c] - expected.Rgba[i + c]));
            bool bad = worst > channelTolerance;
            if (bad)
                different++;
            diff.Rgba[i] = (byte)(bad ? 255 : worst);
            diff.Rgba[i + 1] = diff.Rgba[i + 2] = (byte)(bad ? 0 : worst);
            diff.Rgba[i + 3] = 255;
        }
        double fraction = different / (double)(actual.Width * actual.Height);
        if (fraction > maxDifferentFraction)
        {
            File.WriteAllBytes(Path.Combine(pictures, name + ".diff.png"), ImageCodec.EncodePng(diff));
            Assert.Fail($"{name}: {fraction:P2} of the pixels differ from the reference (allowed {maxDifferentFraction:P2}); see {pictures}");
        }
    }

    private static string ProjectFolder(string callerFile)
    {
        for (var dir = Path.GetDirectoryName(callerFile); dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Client.Tests.csproj")))
                return dir;
        return AppContext.BaseDirectory;
    }
}

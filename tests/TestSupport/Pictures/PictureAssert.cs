using System.Runtime.CompilerServices;
using Qmx.Engine.Imaging;
using Xunit;

namespace Qmx.Tests.Shared;

/// <summary>
/// Compares a screenshot with a reference picture under References/ of the calling test project. A pixel differs when any channel
/// is off by more than <c>channelTolerance</c>; the test fails when more than <c>maxDifferentFraction</c>
/// of the pixels differ. On failure the actual picture and a difference map are written next to the
/// test output so a person can look at them. Set QMX_UPDATE_REFERENCES=1 to write new references.
/// </summary>
public static class PictureAssert
{
    public static void MatchesReference(PixelImage actual, string name, int channelTolerance = 48, double maxDifferentFraction = 0.01,
        [CallerFilePath] string callerFile = "")
    {
        string sourceReferences = Path.Combine(FindTestProjectDir(callerFile), "References");
        string referencePath = Path.Combine(sourceReferences, name + ".png");
        string artifacts = Path.Combine(AppContext.BaseDirectory, "Pictures");
        Directory.CreateDirectory(artifacts);
        File.WriteAllBytes(Path.Combine(artifacts, name + ".actual.png"), ImageCodec.EncodePng(actual));

        if (Environment.GetEnvironmentVariable("QMX_UPDATE_REFERENCES") == "1")
        {
            Directory.CreateDirectory(sourceReferences);
            File.WriteAllBytes(referencePath, ImageCodec.EncodePng(actual));
            return;
        }
        if (!File.Exists(referencePath))
            referencePath = Path.Combine(AppContext.BaseDirectory, "References", name + ".png");
        Assert.True(File.Exists(referencePath), $"no reference picture {name}.png (run with QMX_UPDATE_REFERENCES=1 and look at it)");

        var reference = ImageCodec.Decode(File.ReadAllBytes(referencePath), name + ".png");
        Assert.True(reference.Width == actual.Width && reference.Height == actual.Height,
            $"{name}: size {actual.Width}x{actual.Height} differs from the reference's {reference.Width}x{reference.Height}");

        var diff = new PixelImage(actual.Width, actual.Height);
        int different = 0;
        for (int i = 0; i < actual.Rgba.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(actual.Rgba[i + c] - reference.Rgba[i + c]));
            bool bad = worst > channelTolerance;
            if (bad)
                different++;
            diff.Rgba[i] = (byte)(bad ? 255 : worst);
            diff.Rgba[i + 1] = (byte)(bad ? 0 : worst);
            diff.Rgba[i + 2] = (byte)(bad ? 0 : worst);
            diff.Rgba[i + 3] = 255;
        }
        double fraction = different / (double)(actual.Width * actual.Height);
        if (fraction > maxDifferentFraction)
        {
            string diffPath = Path.Combine(artifacts, name + ".diff.png");
            File.WriteAllBytes(diffPath, ImageCodec.EncodePng(diff));
            Assert.Fail($"{name}: {fraction:P2} of the pixels differ from the reference (allowed {maxDifferentFraction:P2}); see {artifacts}");
        }
    }

    private static string FindTestProjectDir(string callerFile)
    {
        var dir = Path.GetDirectoryName(callerFile);
        while (dir is not null && !Directory.EnumerateFiles(dir, "*.csproj").Any())
            dir = Path.GetDirectoryName(dir);
        return dir ?? AppContext.BaseDirectory;
    }
}

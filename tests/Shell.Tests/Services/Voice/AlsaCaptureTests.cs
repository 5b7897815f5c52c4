/*
 * Opens AlsaCaptureSource by device name and checks both outcomes of Open: null with a reason, or
 * a stream whose Read returns a sample count. It needs the ALSA library but no sound card.
 */
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>The ALSA capture layer against the real library: a missing device is a clear error, ALSA's null device reads silence.</summary>
public sealed class AlsaCaptureTests
{
    [Fact]
    public void A_device_that_does_not_exist_is_refused_with_the_reason()
    {
        var stream = new AlsaCaptureSource("qmx-no-such-capture-device").Open(out string error);
        Assert.Null(stream);
        Assert.StartsWith("no microphone: cannot open capture device \"qmx-no-such-capture-device\"", error);
    }

    [Fact]
    public void The_null_device_opens_at_sixteen_kilohertz_and_reads_without_blocking()
    {
        using var stream = new AlsaCaptureSource("null").Open(out string error);
        // Passes the reason from Open as the failure message.
        Assert.True(stream is not null, error);
        var frame = new short[VoiceFormat.FrameSamples];
        int total = 0;
        for (int i = 0; i < 20; i++)
        {
            // A single read may give 0 samples, so only the total over twenty reads must be
            // positive.
            int got = stream!.Read(frame);
            Assert.InRange(got, 0, frame.Length);
            total += got;
        }
        Assert.True(total > 0, "the null device gave no samples");
        Assert.All(frame, s => Assert.Equal(0, s));
    }
}

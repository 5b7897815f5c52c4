using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.GameServer.Voice;
using Qmx.Shell.Services;

namespace Qmx.Bench.Voice;

/// <summary>
/// Voice chat's two costs a player feels. "voice-encode-realtime-factor": seconds of 16 kHz
/// speech-like sound (a gliding voiced tone with its harmonics, syllable envelopes and breath
/// noise) encoded to Opus per second of processor time (goal: at least 50).
/// "voice-relay-latency-ms": one 20 ms frame from one client to another through the voice
/// service's room relay on loopback, the median of many frames sent one at a time (goal: below 40).
/// </summary>
public sealed class VoiceQuickSuite : IQuickSuite
{
    private const string Key = "BenchKey16Chars!";
    private const int App = 4242;

    public IEnumerable<Figure> Run()
    {
        yield return new Figure("voice-encode-realtime-factor", EncodeRealtimeFactor());
        yield return new Figure("voice-relay-latency-ms", RelayLatency().GetAwaiter().GetResult());
    }

    private static double EncodeRealtimeFactor()
    {
        short[] speech = SpeechLike(seconds: 10);
        double audioSeconds = speech.Length / (double)VoiceFormat.SampleRate;
        double best = SteadyTiming.Best(3, () =>
        {
            var encoder = new VoiceEncoder();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            long bytes = 0;
            for (int at = 0; at + VoiceFormat.FrameSamples <= speech.Length; at += VoiceFormat.FrameSamples)
                bytes += encoder.Encode(speech.AsSpan(at, VoiceFormat.FrameSamples)).Length;
            GC.KeepAlive(bytes);
            return (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        });
        return Math.Round(audioSeconds / Math.Max(best, 1e-6), 1);
    }

    /// <summary>Voiced sound gliding between 100 and 250 Hz with five harmonics, in syllables, over a little noise.</summary>
    private static short[] SpeechLike(double seconds)
    {
        var random = new Random(7);
        var samples = new short[(int)(seconds * VoiceFormat.SampleRate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)VoiceFormat.SampleRate;
            double pitch = 175 + 75 * Math.Sin(2 * Math.PI * 0.7 * t);
            phase += 2 * Math.PI * pitch / VoiceFormat.SampleRate;
            double voiced = 0;
            for (int h = 1; h <= 5; h++)
                voiced += Math.Sin(h * phase) / h;
            double syllable = Math.Max(0, Math.Sin(2 * Math.PI * 4 * t)); // four syllables a second, with gaps
            double noise = (random.NextDouble() - 0.5) * 0.05;
            samples[i] = (short)Math.Clamp((0.3 * voiced * syllable + noise) * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return samples;
    }

    private static async Task<double> RelayLatency()
    {
        await using var service = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key });
        var serviceUrl = new Uri(service.BaseUrl);
        await using var sender = new VoiceRoomClient();
        await using var listener = new VoiceRoomClient();
        var heard = new SemaphoreSlim(0);
        listener.PacketReceived += (_, _, _) => heard.Release();
        var expires = DateTimeOffset.UtcNow.AddMinutes(5);
        if (await sender.ConnectAsync(VoiceRoomClient.RoomAddress(serviceUrl, App, "bench", "1", 2),
                VoiceAuthBuffer.Create(App, "bench", "1", Key, expires), TimeSpan.FromSeconds(10)) != 0
            || await listener.ConnectAsync(VoiceRoomClient.RoomAddress(serviceUrl, App, "bench", "2", 2),
                VoiceAuthBuffer.Create(App, "bench", "2", Key, expires), TimeSpan.FromSeconds(10)) != 0)
            throw new InvalidOperationException("the bench clients could not enter the room");
        while (service.Rooms.Members("bench").Count < 2)
            await Task.Delay(5);

        var encoder = new VoiceEncoder();
        byte[] packet = encoder.Encode(SpeechLike(0.02)).ToArray();
        var times = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            var clock = Stopwatch.StartNew();
            await sender.SendAsync(packet);
            if (!await heard.WaitAsync(TimeSpan.FromSeconds(5)))
                throw new TimeoutException("a relayed frame did not arrive");
            if (i >= 50) // the first frames warm the code paths up
                times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return Math.Round(times[times.Count / 2], 3);
    }
}

using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Util;

namespace Qmx.Bench.GameApi;

/// <summary>
/// What a button click and a typed identity number cost. The click sound through the game API
/// (channel lookup, pause check, one-shot) is measured against a bare one-shot on the same source;
/// the identity check against the shape expression alone, in the same run.
/// </summary>
public sealed class GameApiQuickSuite : IQuickSuite
{
    private const int Calls = 20_000;

    public IEnumerable<Figure> Run()
    {
        using var world = World.CreateHeadless();
        var main = new SceneObject("main");
        SceneObject.CreateUI("Canvas", main.Transform);
        var clip = AudioClip.FromSamples("click", new float[800], 1, 8000);
        Qmx_GameAPI.Qmx_PlaySound(clip);
        var source = Qmx_GameAPI.soundSource!;

        double api = Best(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                Qmx_GameAPI.Qmx_PlaySound(clip);
                if (i % 64 == 63) source.Stop();
            }
        });
        double bare = Best(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                source.PlayOneShot(clip, 1f);
                if (i % 64 == 63) source.Stop();
            }
        });
        yield return new Figure("gameapi-playsound-us", api / Calls * 1e6);
        yield return new Figure("gameapi-playsound-vs-oneshot-ratio", api / bare);

        const string id = "11010519491231002X";
        var shape = new System.Text.RegularExpressions.Regex(@"^\d{17}(\d|X|x)$", System.Text.RegularExpressions.RegexOptions.Compiled);
        bool sink = false;
        double check = Best(() => { for (int i = 0; i < Calls; i++) sink ^= Tools.IsIDcard(id); });
        double regexOnly = Best(() => { for (int i = 0; i < Calls; i++) sink ^= shape.IsMatch(id); });
        GC.KeepAlive(sink);
        yield return new Figure("tools-isidcard-ns", check / Calls * 1e9);
        yield return new Figure("tools-isidcard-vs-shape-regex-ratio", check / regexOnly);
    }

    /// <summary>The best of several timed batches, once the code has reached its optimised form.</summary>
    private static double Best(Action batch) => SteadyTiming.Best(5, () =>
    {
        var sw = Stopwatch.StartNew();
        batch();
        return sw.Elapsed.TotalSeconds;
    });
}

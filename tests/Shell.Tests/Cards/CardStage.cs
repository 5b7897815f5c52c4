using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Components;

namespace Qmx.Shell.Tests.Cards;

/// <summary>
/// The demo hall's card table screen, its card pictures, the bending material and the rubbing cards'
/// sprite list, copied from content/ and built by the real Bundler into a 1280 × 720 headless world.
/// </summary>
public sealed class CardStage : IDisposable
{
    public CardStage(Action<Qmx.TestSupport.BundleTestKit>? more = null)
    {
        Stage = new ComponentStage(kit =>
        {
            kit.Bundle("preloadres");
            Copy(kit, "preloadres/ui");
            Copy(kit, "preloadres/cardtable");
            foreach (var file in new[] { "hall/cardtable.json", "hall/rubPokers.json", "hall/cardtable_bend.mat.json", "hall/cardtable_bending.glsl" })
                kit.Write(file, File.ReadAllBytes(Path.Combine(ContentFolder, file)));
            more?.Invoke(kit);
        }, "preloadres");
    }

    public ComponentStage Stage { get; }
    public World World => Stage.World;

    /// <summary>Opens the card table screen and shows only the station named <paramref name="station"/> ("Peel", "Squeeze", ...).</summary>
    public Transform Open(string station)
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/cardtable");
        foreach (var name in new[] { "Peel", "Squeeze", "Free", "Rub", "Bend" })
            screen.Find(name + "Card")!.SceneObject.SetActive(name == station);
        Stage.Step();
        return screen.Find(station + "Card")!;
    }

    public void Step(int frames = 1) => Stage.Step(frames);

    public void Press(Vector2 at)
    {
        World.ScriptedInput.Press(at.X, at.Y);
        Step();
    }

    public void Release()
    {
        World.ScriptedInput.Release();
        Step();
    }

    /// <summary>The demo hall's content folder (content/ at the top of the repository).</summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                    return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("content/ not found above the test binaries");
        }
    }

    private static void Copy(Qmx.TestSupport.BundleTestKit kit, string folder)
    {
        string source = Path.Combine(ContentFolder, folder);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            kit.Write(Path.Combine(folder, Path.GetRelativePath(source, file)), File.ReadAllBytes(file));
    }

    /// <summary>A point of a node's local space in screen pixels.</summary>
    public static Vector2 Screen(Transform node, Vector2 local)
    {
        var w = node.TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    public void Dispose() => Stage.Dispose();
}

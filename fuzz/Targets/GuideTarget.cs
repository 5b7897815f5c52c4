using System.Text;
using Qmx.Engine;
using Qmx.Shell.Bundles;

namespace Qmx.Fuzz;

/// <summary>
/// An upgrade guide as downloaded: analysed against a content folder as the scripts ask for it, and
/// its signature checked with the bytes read as the signature text. The analysis answers "{}" for a
/// guide it cannot take and logs why; it catches every exception on the way, so here an exception
/// of the kinds that only a bug throws counts even when it was caught.
/// </summary>
internal sealed class GuideTarget : IFuzzTarget
{
    private const string GuideName = "fuzz-guide.xml";
    private const string PublicKey = "n3RXqCwqZED5bTPrFNf5sE08bIVnwGnNp03mYRTL1rg=";

    private readonly string _root = Directory.CreateTempSubdirectory("qmx-fuzz-guide-").FullName;
    private Exception? _bug;

    // A headless world of its own: the analysis keeps its last guide and asks the native side for packed files there.
    private readonly World _world = World.CreateHeadless();

    public GuideTarget()
    {
        ContentLocations.PersistentDataPath = Path.Combine(_root, "data");
        ContentLocations.PackageStreamingAssetsPath = Path.Combine(_root, "package");
        Directory.CreateDirectory(Path.Combine(ContentLocations.WritableContentPath, "hall"));
        Directory.CreateDirectory(Path.Combine(ContentLocations.PackageStreamingAssetsPath, "hall"));
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            // Not OverflowException: a size of twenty digits fails its parse as a bad number does, answered "{}".
            if (_bug is null && e.Exception is NullReferenceException or IndexOutOfRangeException or ArgumentOutOfRangeException
                    or InvalidCastException or KeyNotFoundException or DivideByZeroException)
                _bug = e.Exception;
        };
    }

    public void Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(ContentLocations.PersistentDataPath, GuideName), input);
        _bug = null;
        string answer = Qmx_HotUpgradeAPI.Qmx_Analyse(GuideName, "hall");
        if (_bug is { } bug)
            throw new FuzzFinding($"the analysis met {bug.GetType().Name}: {bug.Message}\n{bug.StackTrace}");
        if (!answer.StartsWith('{'))
            throw new FuzzFinding($"the analysis answered no JSON object: {answer}");

        // The signature file and the settings' key are outside input too: both are read as text.
        string text = Encoding.UTF8.GetString(input);
        if (GuideSignature.Check(input, text, PublicKey) is null)
            throw new FuzzFinding("the guide's own bytes passed as its signature");
        if (GuideSignature.Check(input, "AAAA", text) is null)
            throw new FuzzFinding("a signature of three zero bytes passed");
    }
}

/*
 * Runs ContentActivation against a temporary folder and judges the outcome by reading the files
 * back. The constructor lays out one file the update replaces, one it removes and one it adds;
 * Update passes all three changes in a single Apply call. DieAt supplies a crash point that
 * throws, and Version turns what is on disk into "old", "new" or a description of a mixture. A cut
 * switch is followed by Recover on a second ContentActivation over the same folder, which plays
 * the part of the next start.
 */
using Qmx.Engine;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>
/// The all-at-once content switch, with the process "dying" at each named moment (a crash point of
/// the test's own that stops the switch where the process would end) and the next start recovering.
/// </summary>
public sealed class ContentActivationTests : IDisposable
{
    /// <summary>
    /// Ten hex digits of a new GUID keep test instances that run side by side out of each other's
    /// folders.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qmx-activation-" + Guid.NewGuid().ToString("N")[..10]);
    // A world of the test's own: the warnings of the switches it cuts stay with it.
    private readonly World _world = World.CreateHeadless();
    private readonly string _downloads;

    public ContentActivationTests()
    {
        _downloads = Path.Combine(_data, "downloads");
        Write(Path.Combine(Content, "hall", "main@android"), "old main");
        Write(Path.Combine(Content, "hall", "gone@android"), "dropped by the update");
        Write(Path.Combine(_downloads, "main@android"), "new main");
        Write(Path.Combine(_downloads, "added@android"), "added");
    }

    public void Dispose()
    {
        _world.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private string Content => Path.Combine(_data, ContentLocations.ContentFolderName);

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private sealed class Died(string point) : Exception($"died at {point}");

    /// <summary>
    /// The handler throws with the name of the point it was called for, so the theory can check by
    /// the message that the cut came at the intended moment.
    /// </summary>
    private static CrashPoints DieAt(string point) => new(point, p => throw new Died(p));

    private bool Update(ContentActivation activation) => activation.Apply(
        [(Path.Combine(_downloads, "main@android"), "hall/main@android"), (Path.Combine(_downloads, "added@android"), "hall/added@android")],
        ["hall/gone@android"]);

    // The content as one of the two whole versions, or a description of the mixture found.
    private string Version()
    {
        // A missing file reads as "-", so absence can be matched in the same tuple as file text.
        string Read(string name) => File.Exists(Path.Combine(Content, "hall", name)) ? File.ReadAllText(Path.Combine(Content, "hall", name)) : "-";
        var state = (Read("main@android"), Read("added@android"), Read("gone@android"));
        // These are siblings of the content folder, and Path.Exists accepts files and folders
        // alike. One left behind gives for example "new with .old", which fails the comparison
        // with plain "new".
        var leftovers = new[] { ".next", ".old", ".switch" }.Where(s => Path.Exists(Content + s)).ToArray();
        string version = state switch
        {
            ("old main", "-", "dropped by the update") => "old",
            ("new main", "added", "-") => "new",
            _ => $"mixed {state}",
        };
        return leftovers.Length == 0 ? version : $"{version} with {string.Join(",", leftovers)}";
    }

    /// <summary>
    /// The expected version changes between "staged" and "decided": a cut before the decision falls
    /// back to the old content, a later one is carried through to the new.
    /// </summary>
    [Theory]
    [InlineData("staging", "old")]
    [InlineData("staged", "old")]
    [InlineData("decided", "new")]
    [InlineData("swapping", "new")]
    [InlineData("switched", "new")]
    public void A_switch_cut_at_any_moment_leaves_one_whole_version_after_the_next_start(string point, string expected)
    {
        var died = Assert.Throws<Died>(() => Update(new ContentActivation(_data, DieAt(point))));
        Assert.Equal($"died at {point}", died.Message);

        new ContentActivation(_data).Recover();
        Assert.Equal(expected, Version());
    }

    [Fact]
    public void Without_a_crash_point_the_switch_lands_whole()
    {
        Assert.True(Update(new ContentActivation(_data, CrashPoints.None)));
        Assert.Equal("new", Version());
        // Recovering after a completed switch must change nothing.
        new ContentActivation(_data).Recover();
        Assert.Equal("new", Version());
    }

    [Fact]
    public void A_crash_point_armed_for_one_world_is_not_armed_in_another()
    {
        using var armed = World.CreateHeadless();
        // Current belongs to the world made last, here armed, so the inner world below starts with
        // nothing armed and its update runs through.
        CrashPoints.Current = DieAt("decided");
        using (World.CreateHeadless())
        {
            Assert.Null(CrashPoints.Current.Armed);
            Assert.True(Update(new ContentActivation(_data)));
        }

        // The outer world is made current explicitly before its crash point is read again.
        armed.MakeCurrent();
        Assert.Equal("decided", CrashPoints.Current.Armed);
        Write(Path.Combine(_downloads, "main@android"), "newer main");
        Assert.Throws<Died>(() => new ContentActivation(_data).Apply([(Path.Combine(_downloads, "main@android"), "hall/main@android")], []));
    }
}

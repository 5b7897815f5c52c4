/*
 * Checks that FileReplace.Move puts a finished temporary file in place of the target, even while
 * the target is being read, and that a missing source throws. The files live in a temporary
 * directory that is removed after each test.
 */
using Qmx.Engine.Platform;

namespace Qmx.Engine.Tests.Platform;

public sealed class FileReplaceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qmx-replace-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_finished_file_takes_the_place_of_the_old_one_while_a_reader_holds_it_open()
    {
        string target = Path.Combine(_dir, "prefs.json"), temp = target + ".tmp";
        File.WriteAllText(target, "old");
        File.WriteAllText(temp, "new");
        // Readers open with delete sharing, as the client's own reads do, so the replace goes through on NTFS too.
        using (var reader = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            FileReplace.Move(temp, target);
            // The open handle still refers to the replaced file, so this reader sees the old text
            // to the end while new readers get the new one.
            Assert.Equal("old", new StreamReader(reader).ReadToEnd());
        }
        Assert.Equal("new", File.ReadAllText(target));
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void A_missing_source_fails_at_once()
    {
        Assert.Throws<FileNotFoundException>(() => FileReplace.Move(Path.Combine(_dir, "absent"), Path.Combine(_dir, "target")));
    }
}

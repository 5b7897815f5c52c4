using System.Text;
using Qmx.Engine.Platform;

namespace Qmx.Engine.Web;

/// <summary>
/// The unfinished body of a resumable download, kept beside its target as ".NAME.part", with a
/// ".NAME.part.from" note of the address and the server's validator (its entity tag or last-modified
/// date) that the bytes came from. A later attempt continues the part only when both still match,
/// so a file that changed on the server is fetched again from its first byte; a part from a server
/// that gives no validator is continued only where the caller checks the whole file's digest.
/// </summary>
internal sealed class PartFile(string targetPath)
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(targetPath)!, $".{System.IO.Path.GetFileName(targetPath)}.part");
    private string NotePath => Path + ".from";

    /// <summary>
    /// Bytes already held, and the validator to send with a range request (null: a plain range);
    /// (0, null) when nothing can be continued. A part without a validator counts only
    /// <paramref name="withoutValidator"/>.
    /// </summary>
    public (long Length, string? Validator) Resumable(string url, bool withoutValidator = false)
    {
        try
        {
            if (!File.Exists(Path) || !File.Exists(NotePath))
                return (0, null);
            var lines = File.ReadAllLines(NotePath, Encoding.UTF8);
            if (lines.Length < 1 || lines[0] != url)
                return (0, null);
            string? validator = lines.Length > 1 && lines[1].Length > 0 ? lines[1] : null;
            if (validator is null && !withoutValidator)
                return (0, null);
            return (new FileInfo(Path).Length, validator);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (0, null);
        }
    }

    /// <summary>Records where the part's bytes come from (an empty validator line when the server gave none).</summary>
    public void Note(string url, string? validator) => File.WriteAllLines(NotePath, [url, validator ?? ""], Encoding.UTF8);

    public void Delete()
    {
        foreach (var path in new[] { Path, NotePath })
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Moves the finished part into place and drops its note.</summary>
    public void Complete(string targetPath)
    {
        FileReplace.Move(Path, targetPath);
        try { File.Delete(NotePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

using System.Collections;
using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.Web;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Game;

/// <summary>
/// The routine behind <c>Qmx_GetFile</c>: one GET, its body written under the persistent data
/// directory. It fails silently toward the scripts (a request error or an empty body writes
/// nothing); names that would land outside the data directory are refused with a log line.
/// The body goes to a temporary file first and is moved into place, so a reader never sees half a file.
/// </summary>
internal static class FileFetch
{
    public static IEnumerator Run(string? url, string? fileName, string dataDirectory)
    {
        var target = string.IsNullOrEmpty(fileName) ? null : ConfinedPath.TryResolve(dataDirectory, fileName);
        if (target is null || Directory.Exists(target))
        {
            Log.Warning($"Qmx_GetFile: refused file name \"{fileName}\": it must stay inside the data directory");
            yield break;
        }

        using var request = WebRequest.Get(JoinAddress(url, fileName!)).Send();
        if (!request.IsDone)
        {
            yield return request;
            Log.Info(request.DownloadProgress.ToString(CultureInfo.InvariantCulture));
        }

        // An error status counts as an error: its body is the server's error page, not the file.
        if (request.Result != WebRequestResult.Success || request.Bytes.Length == 0)
            yield break;
        var body = request.Bytes;

        WriteInPlace(target, body);
    }

    /// <summary>
    /// The request address: <paramref name="url"/> and <paramref name="fileName"/> joined by one
    /// slash; none is added after a trailing slash, and a name that starts with a slash stands alone.
    /// </summary>
    public static string JoinAddress(string? url, string fileName)
    {
        url ??= "";
        if (fileName.StartsWith('/') || url.Length == 0)
            return fileName;
        return url.EndsWith('/') ? url + fileName : url + "/" + fileName;
    }

    private static void WriteInPlace(string target, byte[] body)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = target + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temporary, body);
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception error)
        {
            Log.Warning($"Qmx_GetFile: could not write {target}: {error.Message}");
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

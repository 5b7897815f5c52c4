/*
 * Fills a corpus folder with starting inputs for the fuzz targets, one subfolder per target and
 * one file per input. Write runs once, from the --make-seeds command, and passes each input to
 * Put, which creates the subfolder and saves the bytes. Inputs are stored in the form the target's
 * Run takes, so bundles are deciphered first and a record's items are inflated by Items. Nothing
 * is caught here, so a missing or unreadable source file ends the run with the earlier seeds
 * already written.
 */
using System.IO.Compression;
using System.Text;
using Qmx.GameServer.Protocol;
using Qmx.Shell.Bundles;

namespace Qmx.Fuzz;

/// <summary>
/// Writes the seed corpus of every target from what the project's own writers make: packets as the
/// demo server sends them, bundles and the signed guide the Bundler built, records the client kept,
/// the shipped settings file, templates of the content and JSON the scripts' writer wrote.
/// </summary>
internal static class SeedCorpus
{
    /// <param name="built">A Bundler output folder with its guide.</param>
    /// <param name="records">Session records the client wrote.</param>
    public static void Write(string corpus, string repository, string built, IReadOnlyList<string> records)
    {
        var cipher = CipherSettings.Load(Path.Combine(repository, "src", "Client", "qmx-settings.json"));

        Put(corpus, "packet", "json", ServerPacket.Json(1001, """{"code":0,"msg":"ok","gold":1200}""").ToArray());
        // Repeated text lets Snappy write back-references, so the seed reaches more of the
        // decompressor than plain literals would.
        Put(corpus, "packet", "snappy", ServerPacket.Json(1002, string.Concat(Enumerable.Repeat("""{"seat":1,"card":"S9"},""", 12))).Compressed().ToArray());
        Put(corpus, "packet", "schema", ServerPacket.Schema(2001, new byte[] { 8, 1, 18, 3, 97, 98, 99 }).ToArray());
        Put(corpus, "packet", "trailer", (ServerPacket.Json(1003, "{}") with { Trailer = new byte[] { 0, 0, 0, 7 } }).ToArray());
        // Three packets back to back make the splitter find boundaries; the first carries 1, the
        // value PacketTarget passes as the heartbeat command.
        Put(corpus, "packet", "stream", [
            .. ServerPacket.Json(1, "").ToArray(),
            .. ServerPacket.Json(1004, """{"room":4,"players":[1,2,3]}""").ToArray(),
            .. ServerPacket.Json(1005, "[1,2]").Compressed().ToArray(),
        ]);

        foreach (var file in Directory.GetFiles(built, "*" + cipher.PlatformSuffix).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            // Deciphers in place and must come before the archive is opened: BundleTarget takes
            // deciphered bytes and does its own enciphering.
            XorCipher.Apply(bytes, 0, cipher.CipherKey);
            // The part before the first '@' names the seed, so "Hall@android" becomes "hall".
            string name = Path.GetFileName(file).Split('@')[0].ToLowerInvariant();
            Put(corpus, "bundle", name, bytes);
            using var archive = BundleArchive.Open(bytes);
            Put(corpus, "bundle-index", name, archive.ReadEntry(BundleIndex.EntryName));
            foreach (var manifest in archive.Index.Assets.Where(a => a.Kind == AssetKinds.Manifest && a.Entry is not null))
                Put(corpus, "bundle-index", "manifest", archive.ReadEntry(manifest.Entry!));
        }

        Put(corpus, "guide", "upgrade-guide", File.ReadAllBytes(Path.Combine(built, "upgrade-guide.xml")));

        // Numbering starts at 0 and follows the argument order; both targets' seeds from one
        // record share a name.
        foreach (var (record, n) in records.Select((r, n) => (r, n)))
        {
            var bytes = File.ReadAllBytes(record);
            Put(corpus, "record", $"session{n}", bytes);
            Put(corpus, "record-items", $"session{n}", Items(bytes));
        }

        Put(corpus, "settings", "shipped", File.ReadAllBytes(Path.Combine(repository, "src", "Client", "qmx-settings.json")));
        Put(corpus, "settings", "sections", Encoding.UTF8.GetBytes("""
            { "client": { "server": "127.0.0.1:7001", "width": 1280, "height": 720, "testServers": ["127.0.0.1:7002"] },
              "content": { "cipherKey": "0x5C71E0A9", "nameSalt": "mowqirn", "platformSuffix": "@android", "enciphered": true },
              "update": { "guideUrl": "http://127.0.0.1:8080/upgrade-guide.xml", "stallSeconds": 20, "attempts": 4 },
              "voice": { "server": "http://127.0.0.1:9000" }, "location": { "latitude": 31.2, "longitude": 121.5 } }
            """));

        foreach (var template in new[] { "content/loading/loading.json", "content/hall/rubPokers.json", "content/hall/settings.json" })
            Put(corpus, "template", Path.GetFileNameWithoutExtension(template), File.ReadAllBytes(Path.Combine(repository, template)));

        foreach (var (name, text) in LuaJsonTarget.Samples())
            Put(corpus, "json", name, Encoding.UTF8.GetBytes(text));
    }

    // The item stream of a record: what lies between its version and its length trailer, inflated.
    private static byte[] Items(byte[] record)
    {
        // Skips the magic and two version bytes; the last 8 bytes are left out below. With a
        // 4-byte magic, a 100-byte record would give 86 bytes from offset 6. A record too short
        // for both makes the length negative, and MemoryStream throws.
        int start = Qmx.Client.DevTools.Recording.SessionRecordFormat.Magic.Length + 2;
        using var brotli = new BrotliStream(new MemoryStream(record, start, record.Length - start - 8), CompressionMode.Decompress);
        var items = new MemoryStream();
        brotli.CopyTo(items);
        return items.ToArray();
    }

    private static void Put(string corpus, string target, string name, byte[] bytes)
    {
        string folder = Path.Combine(corpus, target);
        Directory.CreateDirectory(folder);
        // An existing file of the same name is replaced, so names must differ within a target;
        // other files in the folder stay.
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}

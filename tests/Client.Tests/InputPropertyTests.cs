/*
 * Feeds generated input to the command line parser, the two settings loaders and the hall's boot,
 * and checks rules that must hold for any input instead of fixed answers. Small generators are
 * combined into larger ones: tokens into argument arrays, members and JSON values into settings
 * texts, bundle names and damage functions into stored files. Each test passes its generator to
 * CsCheck's Sample, which runs the body once per iteration and reports a failing input. The first
 * two tests call the parsers directly; the third prepares a content folder, boots, and then
 * inspects what is left on disk.
 */
using CsCheck;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Client.Tests;

/// <summary>
/// Random command lines, settings files and damaged stored bundles: the client's parsing never
/// throws past its own refusals, every refusal is one clear line, and a damaged update never keeps
/// the hall from booting on its packaged content.
/// </summary>
public sealed class InputPropertyTests : IDisposable
{
    private static readonly string[] Options =
    [
        "--package", "--data", "--server", "--headless", "--frames", "--seconds", "--screenshot", "--screenshot-frame",
        "--dev-content", "--debug", "--log-level", "--window", "--startup-cmd", "--report-screen", "--settings",
    ];

    /// <summary>
    /// Values sit on both sides of the limits a parser has to respect: 2147483648 is one more than
    /// an int holds, 65536 one more than the highest port, and 1e309 is too large for a finite
    /// double. Others break the shape, such as "[::1:80" with its bracket left open.
    /// </summary>
    private static readonly string[] Values =
    [
        "", " ", "0", "1", "-1", "1.5", "abc", "NaN", "Infinity", "-Infinity", "1e309", "99999999999", "2147483648", "0x10",
        "127.0.0.1:1210", "host:0", "host:65536", "[::1]:80", "[::1:80", "a b:1", ":1", "1280x720", "0x0", "99999x99999", "x",
        "debug", "loud", "/", "/no/such/folder", "/etc/hostname", "--", "-", "--help", "\u00e9\u4e2d", "\0",
    ];

    /// <summary>
    /// The weights add up to 11, so an option name and a listed value each come up 4 times in 11.
    /// That makes an option followed by a value common enough to get past the name check, while
    /// random strings and numbers still turn up.
    /// </summary>
    private static readonly Gen<string> Token = Gen.Frequency(
        (4, Gen.OneOf(Options)),
        (4, Gen.OneOf(Values)),
        (1, Gen.String[0, 12]),
        (1, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.Double.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// xUnit builds a new instance of the class for each test method, so each one gets its own
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("qmx-property-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Any_command_line_is_either_accepted_or_refused_in_one_line_with_the_usage_code()
    {
        Token.Array[0, 8].Sample(args =>
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // Three outcomes are allowed: options with exit 0 and no error text, no options with
            // exit 0 for help, and no options with the usage code and one error line.
            var options = CommandLine.Parse(args, output, error, out int exit);
            if (options is not null)
            {
                Assert.Equal(0, exit);
                Assert.Equal("", error.ToString());
                Assert.InRange(options.ScreenshotFrame, 1, int.MaxValue);
                Assert.True(options.Frames is null or >= 1);
                // NaN and Infinity parse as doubles, and NaN fails every comparison, so finiteness
                // is checked as well as the sign.
                Assert.True(options.Seconds is null || (double.IsFinite(options.Seconds.Value) && options.Seconds > 0));
                return;
            }
            if (exit == 0)
            {
                Assert.Contains("--headless", output.ToString()); // help asked for (any of its spellings): printed, nothing started
                return;
            }
            Assert.Equal(CommandLine.UsageError, exit);
            // Dropping empty entries removes the piece after the final newline. An argument echoed
            // with a raw line break in it would still give two entries and fail.
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, $"not one line for [{string.Join(" ", args)}]: {error}");
            Assert.StartsWith("qmx-hall: ", lines[0]);
        }, iter: 3000);
    }

    private static readonly string[] Members =
        ["server", "width", "height", "targetFps", "vsync", "debugConsole", "logLevel", "runInBackground", "testServers"];

    /// <summary>
    /// Random strings go through the JSON serializer, which quotes and escapes them, so they test
    /// how a value is handled and not whether the JSON parses.
    /// </summary>
    private static readonly Gen<string> JsonValue = Gen.Frequency(
        (3, Gen.OneOf("0", "1", "-1", "60", "1280", "720", "1e10", "99999999999", "1.5", "true", "false", "null", "[]", "{}",
                      "\"\"", "\"info\"", "\"loud\"", "\"127.0.0.1:1\"", "\"x:0\"", "[\"127.0.0.1:1\"]", "[1]", "\"0x5C71E0A9\"",
                      "\"99999999999\"", "-5", "\"0x\"")),
        (1, Gen.String[0, 10].Select(s => System.Text.Json.JsonSerializer.Serialize(s))),
        (1, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// Six draws in eight give well-formed objects with odd values, and the same member may appear
    /// twice. The rest are random text or broken and misshapen documents.
    /// </summary>
    private static readonly Gen<string> SettingsText = Gen.Frequency(
        (6, Gen.Select(Gen.OneOf(Members).Select(JsonValue, (m, v) => $"\"{m}\": {v}").Array[0, 5],
                       Gen.OneOf("cipherKey", "nameSalt", "platformSuffix", "enciphered").Select(JsonValue, (m, v) => $"\"{m}\": {v}").Array[0, 3],
                       (client, content) => $"{{ \"client\": {{ {string.Join(", ", client)} }}, \"content\": {{ {string.Join(", ", content)} }} }}")),
        (1, Gen.String[0, 40]),
        (1, Gen.OneOf("", "{", "[]", "null", "{ \"client\": [] }", "{ \"client\": 5, \"content\": \"x\" }", "{ /* c */ \"client\": {}, }")));

    [Fact]
    public void Any_settings_file_is_either_read_or_refused_with_one_line_naming_the_file()
    {
        string path = Path.Combine(_root, "settings.json");
        SettingsText.Sample(text =>
        {
            File.WriteAllText(path, text);
            // Each loader has its own try, so a refusal by the first does not keep the second from
            // seeing the same text. Only InvalidDataException is caught; a raw JSON or overflow
            // exception fails the sample.
            foreach (var load in new Action[] { () => ClientSettings.Load(path), () => CipherSettings.Load(path) })
            {
                try
                {
                    load();
                }
                catch (InvalidDataException e)
                {
                    Assert.StartsWith(path + ": bad ", e.Message);
                    Assert.DoesNotContain('\n', e.Message);
                }
            }
        }, iter: 3000);
    }

    private static readonly string[] BootBundles = ["luabase", "lua", "loading", "localeconfig", "pb", "preloadres"];

    /// <summary>What a broken download or a bad disk does to a file: cut it, flip bytes, zero a run, add junk.</summary>
    private static readonly Gen<Func<byte[], byte[]>> Damage = Gen.OneOf<Func<byte[], byte[]>>(
        Gen.Double[0, 1].Select<double, Func<byte[], byte[]>>(f => b => b[..(int)(b.Length * f * 0.999)]),
        Gen.Select(Gen.Double[0, 1], Gen.Byte[1, 255]).Select<(double, byte), Func<byte[], byte[]>>(t => b =>
        {
            var c = (byte[])b.Clone();
            // XOR with a value from 1 to 255 always changes the byte. With 100 bytes and a
            // fraction of 0.5 the index is 49.
            c[(int)((c.Length - 1) * t.Item1)] ^= t.Item2;
            return c;
        }),
        Gen.Select(Gen.Double[0, 1], Gen.Int[1, 4096]).Select<(double, int), Func<byte[], byte[]>>(t => b =>
        {
            var c = (byte[])b.Clone();
            int at = (int)((c.Length - 1) * t.Item1);
            // The run is clipped at the end of the file: 4096 bytes starting at 90 of 100 clears
            // the last 10.
            c.AsSpan(at, Math.Min(t.Item2, c.Length - at)).Clear();
            return c;
        }),
        Gen.Byte.Array[1, 64].Select<byte[], Func<byte[], byte[]>>(junk => b => [.. b, .. junk]));

    [Fact]
    public void Any_damage_to_stored_bundles_is_moved_aside_and_the_hall_still_boots_from_the_package()
    {
        // Runs on one thread because the start flag checked below is static and would be shared by
        // parallel boots.
        Gen.OneOf(BootBundles).Select(Damage).Array[1, 3].Sample(damages =>
        {
            using var boot = new BootFixture();
            Directory.CreateDirectory(boot.Kit.WritableContent);
            var damaged = new Dictionary<string, byte[]>();
            foreach (var (bundle, damage) in damages)
            {
                // Damage is applied to the packaged bytes each time, so when a bundle is drawn
                // twice the last draw alone decides what is stored.
                byte[] good = File.ReadAllBytes(boot.Kit.PackagedFile(bundle));
                byte[] bad = damage(good);
                Directory.CreateDirectory(Path.GetDirectoryName(boot.Kit.StoredFile(bundle))!);
                File.WriteAllBytes(boot.Kit.StoredFile(bundle), bad);
                if (bad.AsSpan().SequenceEqual(good))
                    damaged.Remove(bundle); // zeroing zeros changed nothing: a good update stays
                else
                    damaged[bundle] = bad;
            }
            boot.Boot();

            Assert.True(ScriptCallbacks.StartFlag, "the hall did not boot from its packaged content");
            foreach (var bundle in damaged.Keys)
                Assert.False(File.Exists(boot.Kit.StoredFile(bundle)), $"the damaged {bundle} stayed in the content folder");
            string asideFolder = Path.Combine(boot.Kit.Data, StoredBundleCheck.DamagedFolderName);
            // The folder may not exist when nothing was moved, which counts as zero files.
            var aside = Directory.Exists(asideFolder) ? Directory.GetFiles(asideFolder, "*", SearchOption.AllDirectories) : [];
            // Equality works both ways: each damaged bundle leaves one file here, and an undamaged
            // update must not be moved aside.
            Assert.Equal(damaged.Count, aside.Length);
        }, iter: 12, threads: 1);
    }
}

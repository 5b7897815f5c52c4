/*
 * Checks the XOR cipher for bundle content, the file and memory streams that decipher as they
 * read, the hashed names and the settings that supply key and salt. The stream tests encipher
 * known bytes with XorCipher and compare what a stream returns with the plain bytes. The rule
 * behind them is that the key byte depends on the position in the content, modulo 4, and not on
 * how the reads are divided. Tests that make no world rely on the default settings.
 */
using Qmx.Engine;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Tests.Bundles;

public class CipherTests
{
    /// <summary>
    /// Must equal the default cipher key, because DecryptBytes takes its key from the settings
    /// while the test enciphers with this one.
    /// </summary>
    private const uint Key = 0x5C71E0A9;
    private static readonly byte[] KeyBytes = [0xA9, 0xE0, 0x71, 0x5C];

    /// <summary>
    /// The seed makes the bytes the same on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Key_bytes_are_little_endian_and_five_bytes_take_key_bytes_0_1_2_3_0()
    {
        Assert.Equal(KeyBytes, EncryptionStream.UInt32ToByte4(Key));
        Assert.Equal(KeyBytes, EncryptionMemStream.UInt32ToByte4(Key));
        byte[] data = [1, 2, 3, 4, 5];
        // The second argument is the position of the first byte in the content. The fifth byte is
        // at position 4 and takes key byte 0 again: 5 ^ 0xA9 is 0xAC.
        XorCipher.Apply(data, 0, Key);
        Assert.Equal(new byte[] { (byte)(1 ^ 0xA9), (byte)(2 ^ 0xE0), (byte)(3 ^ 0x71), (byte)(4 ^ 0x5C), (byte)(5 ^ 0xA9) }, data);
    }

    /// <summary>
    /// Several lengths lie just beside a power of two, where a pass over whole blocks leaves a
    /// remainder to be handled byte by byte. Zero covers empty input.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    [InlineData(31)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(127)]
    [InlineData(129)]
    [InlineData(1000)]
    [InlineData(65537)]
    public void The_vector_pass_matches_the_byte_rule_at_every_length_and_start(int length)
    {
        // Seven spare bytes leave room for a slice of full length at each start from 0 to 3.
        var plain = Random(length + 7, length);
        for (int start = 0; start < 4; start++)
        {
            var data = plain.AsSpan(start, length).ToArray();
            // 1000 is a multiple of 4, so the start alone decides the first key byte: start 3
            // begins with key byte 3 and goes on with key byte 0.
            XorCipher.Apply(data, start + 1000, Key);
            for (int i = 0; i < length; i++)
                Assert.Equal((byte)(plain[start + i] ^ KeyBytes[(start + 1000 + i) % 4]), data[i]);
        }
    }

    [Fact]
    public void Enciphering_a_file_twice_restores_it_and_a_destination_leaves_the_source_alone()
    {
        string path = Path.GetTempFileName();
        string dest = path + ".enc";
        try
        {
            var plain = Random(1234, 7);
            File.WriteAllBytes(path, plain);
            // With a destination the result goes there, while the call below with one path
            // rewrites the file itself.
            StreamEncryption.EcryptAssetBundle(path, dest);
            Assert.Equal(plain, File.ReadAllBytes(path));
            Assert.NotEqual(plain, File.ReadAllBytes(dest));
            // XOR with the same key bytes cancels itself out, so enciphering a second time also
            // serves as deciphering.
            StreamEncryption.EcryptAssetBundle(dest);
            Assert.Equal(plain, File.ReadAllBytes(dest));
        }
        finally
        {
            File.Delete(path);
            File.Delete(dest);
        }
    }

    [Fact]
    public void DecryptBytes_works_in_place_and_returns_the_same_array()
    {
        var plain = Random(100, 3);
        // Apply changes the array it is given, so a copy is enciphered and the plain bytes stay
        // for the comparison.
        var data = (byte[])plain.Clone();
        XorCipher.Apply(data, 0, Key);
        Assert.Same(data, StreamEncryption.DecryptBytes(data));
        Assert.Equal(plain, data);
    }

    public static TheoryData<string> StreamKinds => ["file", "memory"];

    /// <summary>
    /// Path is null for the memory stream. For the file stream it names a temporary file, which the
    /// caller deletes after disposing the stream.
    /// </summary>
    private static Stream OpenDeciphering(string kind, byte[] enciphered, out string? path)
    {
        path = null;
        if (kind == "memory")
            return new EncryptionMemStream(enciphered, Key);
        path = Path.GetTempFileName();
        File.WriteAllBytes(path, enciphered);
        // The buffer of 16 bytes is smaller than the test content, so the reads run past the end
        // of one buffer filling.
        return new EncryptionStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16, Key);
    }

    [Theory]
    [MemberData(nameof(StreamKinds))]
    public void Reads_of_3_then_5_bytes_equal_one_read_of_8_and_DecryptBytes(string kind)
    {
        var plain = Random(64, 11);
        var enciphered = (byte[])plain.Clone();
        XorCipher.Apply(enciphered, 0, Key);
        using var s = OpenDeciphering(kind, enciphered, out var path);
        try
        {
            var split = new byte[8];
            Assert.Equal(3, s.Read(split, 0, 3));
            // This read begins at position 3 and needs key byte 3 first. If the key started over
            // with each read, the result would differ from the single read of 8.
            Assert.Equal(5, s.Read(split, 3, 5));
            s.Position = 0;
            var whole = new byte[8];
            s.ReadExactly(whole);
            Assert.Equal(whole, split);
            Assert.Equal(plain[..8], whole);

            // A read into a buffer at offset 10 deciphers the bytes it put there.
            s.Position = 13;
            var buffer = new byte[30];
            // Position 13 calls for key byte 1, since 13 % 4 is 1. The buffer offset of 10 would
            // give 2, so a mix-up of the two would show.
            int n = s.Read(buffer, 10, 20);
            Assert.Equal(plain.AsSpan(13, n).ToArray(), buffer.AsSpan(10, n).ToArray());
            // The bytes in front of the offset must stay zero.
            Assert.All(buffer[..10], b => Assert.Equal(0, b));

            s.Position = 5;
            Assert.Equal(plain[5], s.ReadByte());
        }
        finally
        {
            // The stream is closed before its file is deleted, because an open file cannot be
            // deleted on every platform.
            s.Dispose();
            if (path is not null) File.Delete(path);
        }
    }

    [Theory]
    [MemberData(nameof(StreamKinds))]
    public void Random_reads_and_copies_yield_the_plain_content(string kind)
    {
        var plain = Random(5000, 5);
        var enciphered = (byte[])plain.Clone();
        XorCipher.Apply(enciphered, 0, Key);
        var rng = new Random(9);
        using var s = OpenDeciphering(kind, enciphered, out var path);
        try
        {
            for (int round = 0; round < 200; round++)
            {
                int at = rng.Next(plain.Length);
                int count = rng.Next(1, 300);
                int offset = rng.Next(0, 7);
                s.Position = at;
                var buffer = new byte[offset + count];
                // Near the end fewer bytes come back than were asked for: from position 4990 at
                // most 10 are left. The comparison therefore uses n and not count.
                int n = s.Read(buffer, offset, count);
                Assert.Equal(plain.AsSpan(at, n).ToArray(), buffer.AsSpan(offset, n).ToArray());
            }
            s.Position = 0;
            var copy = new MemoryStream();
            // Checked apart from Read, because a stream class can have its own way of copying.
            s.CopyTo(copy);
            Assert.Equal(plain, copy.ToArray());
            Assert.False(s.CanWrite);
            Assert.True(s.CanSeek);
            // The streams can only be read, and writing throws instead of changing the content.
            Assert.Throws<NotSupportedException>(() => s.Write([1], 0, 1));
        }
        finally
        {
            s.Dispose();
            if (path is not null) File.Delete(path);
        }
    }

    [Fact]
    public async Task Asynchronous_reads_decipher_too()
    {
        var plain = Random(3000, 2);
        var enciphered = (byte[])plain.Clone();
        XorCipher.Apply(enciphered, 0, Key);
        string path = Path.GetTempFileName();
        try
        {
            await File.WriteAllBytesAsync(path, enciphered);
            // The argument true opens the file for asynchronous access.
            await using var s = new EncryptionStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64, true, Key);
            s.Position = 7;
            var buffer = new byte[1000];
            // Position 7 starts with key byte 3 while the buffer offset is 1, so again the two
            // differ. The read may return fewer than 999 bytes, and only those n are compared.
            int n = await s.ReadAsync(buffer.AsMemory(1, 999));
            Assert.Equal(plain.AsSpan(7, n).ToArray(), buffer.AsSpan(1, n).ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replaced_key_takes_effect_on_the_next_read()
    {
        var plain = Random(16, 1);
        var other = (byte[])plain.Clone();
        XorCipher.Apply(other, 0, 0x01020304);
        // The constructor gets a key that does not fit the data. The initializer replaces it
        // before anything is read, so the plain bytes can only come from the new key.
        using var s = new EncryptionMemStream(other, Key) { EncryKey = EncryptionMemStream.UInt32ToByte4(0x01020304) };
        var read = new byte[16];
        s.ReadExactly(read);
        Assert.Equal(plain, read);
    }

    /// <summary>
    /// Eight bytes give 16 hexadecimal digits in upper case. The MD5 of "abc" begins 90 01 50 98,
    /// and the expected text starts with the byte after those, 3C.
    /// </summary>
    [Theory]
    [InlineData("abc", "3CD24FB0D6963F7D")]
    [InlineData("", "8F00B204E9800998")]
    public void Md516_takes_bytes_4_to_11_of_the_md5(string text, string expected) =>
        Assert.Equal(expected, StreamEncryption.Md516(text));

    [Fact]
    public void Md532_writes_each_byte_without_a_leading_zero()
    {
        string digest = StreamEncryption.Md532("abc");
        // The second byte of this digest is 0x01 and is written as "1", so the text has 31 digits
        // and not 32. Padding it would change the names made from it.
        Assert.Equal("90150983CD24FB0D6963F7D28E17F72", digest);
        Assert.Equal(31, digest.Length);
    }

    [Fact]
    public void Md5extend16_salts_the_name_with_the_configured_salt()
    {
        // No world has been made here, so the default salt is used, and it is added after the
        // name.
        Assert.Equal(StreamEncryption.Md516("luabase@android" + "mowqirn"), StreamEncryption.Md5extend16("luabase@android"));
        // The salt of this test's world alone.
        using var world = World.CreateHeadless(new WorldOptions { Configuration = new ShellConfiguration { Cipher = CipherSettings.Default with { NameSalt = "x" } } });
        Assert.Equal(StreamEncryption.Md516("luabase@androidx"), StreamEncryption.Md5extend16("luabase@android"));
    }

    [Fact]
    public void Settings_read_hex_or_decimal_keys_and_keep_defaults_for_what_is_missing()
    {
        // Settings are compared by value, so a text without content must give back each default.
        Assert.Equal(CipherSettings.Default, CipherSettings.FromJson("{}"));
        // A key in quotes may be hexadecimal with 0x in front, and a plain JSON number works too,
        // as does a decimal text in an override.
        var s = CipherSettings.FromJson("""{ "content": { "cipherKey": "0xDEADBEEF" } }""");
        Assert.Equal(0xDEADBEEFu, s.CipherKey);
        Assert.Equal("mowqirn", s.NameSalt);
        Assert.Equal(42u, CipherSettings.FromJson("""{ "content": { "cipherKey": 42 } }""").CipherKey);
        // A settings file that does not exist gives the defaults and no exception.
        Assert.Equal(CipherSettings.Default, CipherSettings.Load("/nonexistent/qmx-settings.json"));
        Assert.Equal(7u, s.WithOverride("cipherKey", "7").CipherKey);
    }
}

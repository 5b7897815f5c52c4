/*
 * CsCheck generates inputs for the voice code of both sides. The first property has the client's
 * VoiceAuthBuffer make a buffer and the service's VoiceTicket judge it, first with matching values
 * and then with one value changed at a time. The other two feed VoiceMessageFile arbitrary bytes,
 * behind a valid header and then inside correct frames, so the second gets past the framing checks
 * to the packet decoder. InvalidDataException counts as a refusal; any other exception fails the
 * property.
 */
using System.Text;
using CsCheck;
using Qmx.GameServer.Voice;
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>Properties over many generated cases: the two sides agree on buffers, and no bytes crash the file reader.</summary>
public sealed class VoicePropertyTests
{
    /// <summary>
    /// The last two characters take more than one byte in UTF-8, so a mix-up of character and byte
    /// counts would show.
    /// </summary>
    private static readonly Gen<string> Ids = Gen.String[Gen.Char["0123456789abcdefghijklmnopqrstuvwxyz-_é中"], 0, 24];
    private static readonly Gen<string> Keys = Gen.String[Gen.Char.AlphaNumeric, 16, 16];

    [Fact]
    public void A_buffer_the_client_makes_is_good_at_the_service_for_exactly_its_application_room_and_user()
    {
        var now = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        Gen.Select(Gen.Int[1, int.MaxValue], Ids, Ids.Where(u => u.Length > 0), Keys).Sample((app, room, user, key) =>
        {
            string buffer = Encoding.UTF8.GetString(VoiceAuthBuffer.Create(app, room, user, key, now.AddMinutes(10)));
            Assert.True(VoiceTicket.IsValid(buffer, app, room, user, key, now));
            Assert.False(VoiceTicket.IsValid(buffer, app, room + "x", user, key, now));
            Assert.False(VoiceTicket.IsValid(buffer, app, room, user + "x", key, now));
            // The changed id stays positive: 1 becomes 2, and any other value goes down by one.
            Assert.False(VoiceTicket.IsValid(buffer, app == 1 ? 2 : app - 1, room, user, key, now));
            // The buffer expires after ten minutes, so eleven is past its end.
            Assert.False(VoiceTicket.IsValid(buffer, app, room, user, key, now.AddMinutes(11)));
            Assert.DoesNotContain(key, buffer);
        });
    }

    [Fact]
    public void Any_bytes_either_decode_or_are_refused_as_damaged()
    {
        byte[] header = VoiceMessageFile.Encode([])[..VoiceMessageFile.HeaderSize];
        Gen.Byte.Array[0, 300].Sample(tail =>
        {
            byte[] file = [.. header, .. tail];
            try
            {
                foreach (var frame in VoiceMessageFile.ReadFrames(file))
                    Assert.NotEmpty(frame);
                VoiceMessageFile.Decode(file);
            }
            catch (InvalidDataException)
            {
            }
        });
    }

    [Fact]
    public void Well_framed_packets_of_any_bytes_either_decode_or_are_refused_as_damaged()
    {
        // Packets have at least one byte because the reader refuses a frame of length zero.
        Gen.Byte.Array[1, 120].Array[1, 8].Sample(packets =>
        {
            using var file = new MemoryStream();
            VoiceMessageFile.WriteHeader(file);
            foreach (var packet in packets)
                VoiceMessageFile.WriteFrame(file, packet);
            try
            {
                var samples = VoiceMessageFile.Decode(file.ToArray());
                Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            }
            catch (InvalidDataException)
            {
            }
        });
    }
}

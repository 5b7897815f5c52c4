/*
 * Damages the stored copy of one bundle 300 times and checks that each load reports the failure
 * for that bundle while "pb", requested in the same call, still loads. Damaged derives the bytes
 * from the good packaged file, and the result is written to the stored path, which the manager
 * reads in preference to the package. Deleting the stored file at the end lets the packaged copy
 * load again.
 */
using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Bundles;

public class DamageTests
{
    public enum Damage { Truncate, FlipBits, WrongKey, Empty }

    [Fact]
    public void Hundreds_of_random_damages_each_end_in_a_failed_read_with_the_other_bundles_loaded()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        var m = kit.Manager!;
        byte[] good = File.ReadAllBytes(kit.PackagedFile("preloadres"));
        string stored = kit.StoredFile("preloadres");
        Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
        var escaped = new System.Collections.Concurrent.ConcurrentQueue<string>(); // heard on other threads too
        using var _ = Log.Subscribe(e => { if (e.Level == LogLevel.Exception) escaped.Enqueue(e.Message); });
        // The fixed seed makes a failing round repeatable.
        var rng = new Random(20261223);

        for (int round = 0; round < 300; round++)
        {
            // The four kinds take turns, 75 rounds each.
            var kind = (Damage)(round % 4);
            File.WriteAllBytes(stored, Damaged(good, kind, rng, kit.Settings.CipherKey));
            // Each progress call replaces the list, so after the wait it holds the last reported
            // state.
            var final = new List<Qmx_Progress>();
            bool done = false;
            Assert.NotEqual(0, m.Qmx_LoadAssetBundle(["preloadres", "pb"], (_, _) => done = true, null, 0, (_, l, _) => final = l));
            kit.StepUntil(() => done);
            Assert.True(final.Single(p => p.key == "preloadres").exception, $"round {round}: {kind} was not noticed");
            Assert.False(m.Qmx_IsAssetBundleLoaded("preloadres"));
            Assert.Equal(Qmx_BundleStatus.UNLOAD, m.m_AssetsBundleTable["preloadres"].status);
            Assert.True(m.Qmx_IsAssetBundleLoaded("pb"));
            Assert.Equal(0, m.Qmx_UnloadAssetBundle("pb"));
        }
        Assert.Empty(escaped);

        File.Delete(stored);
        kit.LoadAndWait("preloadres");
        Assert.True(m.Qmx_IsAssetBundleLoaded("preloadres"));
    }

    private static byte[] Damaged(byte[] good, Damage kind, Random rng, uint key)
    {
        switch (kind)
        {
            case Damage.Truncate:
                // The upper bound is exclusive, so at least one byte is lost; a length of zero can
                // occur.
                return good[..rng.Next(0, good.Length)];
            case Damage.FlipBits:
                var flipped = (byte[])good.Clone();
                for (int i = rng.Next(1, 9); i > 0; i--)
                    flipped[rng.Next(flipped.Length)] ^= (byte)(1 << rng.Next(8));
                // Two flips can hit the same bit and cancel out. Dropping the last byte then still
                // makes the data differ.
                return flipped.AsSpan().SequenceEqual(good) ? flipped[..^1] : flipped;
            case Damage.WrongKey:
                var rekeyed = (byte[])good.Clone();
                // XOR undoes itself: this pass takes the right key off and the next puts a
                // different one on. Should the random key equal the right one, key ^ 0xFF is
                // certain to differ.
                XorCipher.Apply(rekeyed, 0, key);
                uint other = (uint)rng.Next() | 1;
                XorCipher.Apply(rekeyed, 0, other == key ? key ^ 0xFF : other);
                return rekeyed;
            default:
                return [];
        }
    }
}

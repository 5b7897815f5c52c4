/*
 * Feeds small JSON texts to the parsers of the bundle index and the manifest. Broken texts must
 * end in InvalidDataException with a message that names the kind of damage, and whole ones must
 * give back their references and dependencies.
 */
using System.Text;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>The JSON a bundle carries (its index, the manifest): anything malformed is refused as damage.</summary>
public class BundleJsonRefusalTests
{
    /// <summary>
    /// A null reference is tried alone and after a valid one, so checking just the first item would
    /// not do. A repeated member is refused both at the top level and inside an asset.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"assets":[{"name":"a","kind":"text","refs":[null]}]}""", "reference")]
    [InlineData("""{"format":1,"assets":[{"name":"a","kind":"text","refs":["x",null]}]}""", "reference")]
    [InlineData("""{"format":1,"assets":[],"format":1}""", "malformed")]
    [InlineData("""{"format":1,"assets":[{"name":"a","kind":"text","name":"b"}]}""", "malformed")]
    public void A_broken_index_is_refused(string json, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => BundleIndex.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The message for a null dependency names the bundle that holds it. A bundle listed twice is
    /// refused, not merged or overwritten.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":{"hall":{"dependencies":[null]}}}""", "dependency of 'hall'")]
    [InlineData("""{"bundles":{"hall":{"dependencies":[]},"hall":{"dependencies":[]}}}""", "malformed")]
    [InlineData("""{"format":1,"format":1,"bundles":{}}""", "malformed")]
    public void A_broken_manifest_is_refused(string json, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => ManifestData.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// Shows that well-formed texts pass, so the refusals above are not simply a parser that
    /// rejects everything.
    /// </summary>
    [Fact]
    public void A_whole_index_and_manifest_still_read()
    {
        var index = BundleIndex.Parse("""{"format":1,"bundle":"hall","assets":[{"name":"a.json","kind":"template","entry":"a/a.json","refs":["preloadres/btn"]}]}"""u8);
        Assert.Equal(["preloadres/btn"], index.Assets.Single().References!);
        var manifest = ManifestData.Parse("""{"format":1,"bundles":{"hall":{"dependencies":["preloadres"]}}}"""u8);
        Assert.Equal(["preloadres"], manifest.Dependencies["hall"]);
    }
}

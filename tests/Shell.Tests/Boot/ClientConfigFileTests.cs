/*
 * Checks how ClientConfigFile.Parse turns small XML texts into settings. Parse looks at the direct
 * children of the root, whatever the root is called, and returns null for text that is not
 * well-formed. The tests use no files and share no state, so each stands alone.
 */
using Qmx.Shell.Boot;

namespace Qmx.Shell.Tests.Boot;

public class ClientConfigFileTests
{
    /// <summary>
    /// The value is compared without regard to case, and a missing attribute or a missing Assets
    /// element both count as false.
    /// </summary>
    [Theory]
    [InlineData("<c><Assets isentry=\"TRUE\"/></c>", true)]
    [InlineData("<c><Assets isentry=\"true\"/></c>", true)]
    [InlineData("<c><Assets isentry=\"false\"/></c>", false)]
    [InlineData("<c><Assets/></c>", false)]
    [InlineData("<c/>", false)]
    public void Encryption_is_declared_only_by_a_true_isentry(string xml, bool declares) =>
        Assert.Equal(declares, ClientConfigFile.Parse(xml)!.DeclaresEncrypted);

    /// <summary>
    /// Case matters here, unlike isentry: "file" is refused where "File" is taken, and a refused
    /// value gives null, not a default mode.
    /// </summary>
    [Theory]
    [InlineData("<c><Assets loadmode=\"file\"/></c>", null)]
    [InlineData("<c><Assets loadmode=\"File\"/></c>", "File")]
    [InlineData("<c><Assets loadmode=\"AssetBundle\"/></c>", "AssetBundle")]
    [InlineData("<c><Assets loadmode=\"Bundle\"/></c>", null)]
    public void Load_mode_is_taken_only_when_exact(string xml, string? mode) =>
        Assert.Equal(mode, ClientConfigFile.Parse(xml)!.LoadMode);

    /// <summary>
    /// The second element contradicts the first, so any merging or overwriting would show in
    /// HallEnable or in the version.
    /// </summary>
    [Fact]
    public void Hot_upgrade_switches_and_version_come_from_the_first_element_only()
    {
        var config = ClientConfigFile.Parse("""
            <anything>
              <HotUpgrade hall_enable="True" game_enable="no" install_hall_verion="1.0.3"/>
              <HotUpgrade hall_enable="false" install_hall_verion="9.9.9"/>
            </anything>
            """)!;
        Assert.True(config.HasHotUpgrade);
        Assert.True(config.HallEnable);
        Assert.False(config.GameEnable);
        Assert.Equal("1.0.3", config.InstallHallVersion);
    }

    /// <summary>
    /// The element name inside Games is not checked: Other is listed because it has a guidefile,
    /// and the second Game is left out because it has none.
    /// </summary>
    [Fact]
    public void Games_list_their_guide_files_in_document_order_and_skip_children_without_one()
    {
        var config = ClientConfigFile.Parse("""
            <c><Games>
              <Game guidefile="games/ddz/guide.xml"/>
              <Game name="no guide"/>
              <Other guidefile="games/mj/guide.xml"/>
            </Games></c>
            """)!;
        Assert.Equal(["games/ddz/guide.xml", "games/mj/guide.xml"], config.GameGuideFiles);
    }

    /// <summary>
    /// Assets is a grandchild of the root here, so its isentry must not count.
    /// </summary>
    [Fact]
    public void Nested_elements_are_not_searched()
    {
        var config = ClientConfigFile.Parse("<c><inner><Assets isentry=\"true\"/></inner></c>")!;
        Assert.False(config.DeclaresEncrypted);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<c><Assets></c>")]
    public void Text_that_is_not_xml_gives_nothing(string text) => Assert.Null(ClientConfigFile.Parse(text));
}

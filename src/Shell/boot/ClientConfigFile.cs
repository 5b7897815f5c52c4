using System.Xml;
using System.Xml.Linq;

namespace Qmx.Shell.Boot;

/// <summary>
/// What "config.xml" says. Only the root's direct children are read, the first of each tag;
/// every attribute is optional and a missing one leaves the default.
/// </summary>
public sealed record ClientConfigFile
{
    /// <summary>"File" or "AssetBundle" when the file names one of them exactly, else null.</summary>
    public string? LoadMode { get; init; }

    /// <summary>True when "Assets/@isentry" says "true" in any case; false never clears the flag.</summary>
    public bool DeclaresEncrypted { get; init; }

    /// <summary>Whether the file has a "HotUpgrade" element (its absence leaves the switches alone).</summary>
    public bool HasHotUpgrade { get; init; }

    public bool HallEnable { get; init; }
    public bool GameEnable { get; init; }
    public string InstallHallVersion { get; init; } = "";

    /// <summary>The "guidefile" of every child of "Games" that has one, in document order.</summary>
    public IReadOnlyList<string> GameGuideFiles { get; init; } = [];

    /// <summary>Parses the file's text; null when it is not well-formed XML.</summary>
    public static ClientConfigFile? Parse(string text)
    {
        XDocument document;
        try
        {
            document = XDocument.Parse(text);
        }
        catch (XmlException)
        {
            return null;
        }
        var root = document.Root;
        if (root is null)
            return null;

        var assets = root.Element("Assets");
        var hot = root.Element("HotUpgrade");
        var games = root.Element("Games");

        string? loadMode = (string?)assets?.Attribute("loadmode");
        return new ClientConfigFile
        {
            LoadMode = loadMode is "File" or "AssetBundle" ? loadMode : null,
            DeclaresEncrypted = string.Equals(((string?)assets?.Attribute("isentry"))?.ToLowerInvariant(), "true", StringComparison.Ordinal),
            HasHotUpgrade = hot is not null,
            HallEnable = IsTrue(hot?.Attribute("hall_enable")),
            GameEnable = IsTrue(hot?.Attribute("game_enable")),
            InstallHallVersion = (string?)hot?.Attribute("install_hall_verion") ?? "",
            GameGuideFiles = games is null
                ? []
                : games.Elements().Select(e => (string?)e.Attribute("guidefile")).OfType<string>().ToList(),
        };
    }

    private static bool IsTrue(XAttribute? attribute) =>
        string.Equals(attribute?.Value.ToLowerInvariant(), "true", StringComparison.Ordinal);
}

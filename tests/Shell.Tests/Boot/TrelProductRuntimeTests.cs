/*
 * Writes product marker and release configuration files into a temporary resources folder and
 * checks what the product runtime reads from them. Each test gets its own instance of the class,
 * and with it a new folder, a new world and an empty log. The files must be written before the
 * first read, because the id and an accepted configuration are kept after that. Failures are seen
 * through the log lines gathered by the subscription.
 */
using Qmx.Engine;
using Qmx.Shell.Boot;

namespace Qmx.Shell.Tests.Boot;

public sealed class TrelProductRuntimeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-resources-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log = [];
    private readonly IDisposable _subscription;
    // The test's own world: its resources folder, what it read from it and its log lines are its own.
    private readonly World _world = World.CreateHeadless();

    /// <summary>
    /// The world is made by a field initializer, so it is already current here, and both the
    /// resources root and the log subscription belong to it.
    /// </summary>
    public TrelProductRuntimeTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "ProductBuild"));
        BuiltInResources.Root = _root;
        _subscription = Log.Subscribe(_log.Add);
    }

    public void Dispose()
    {
        // The subscription ends first, so nothing logged while the world is disposed reaches the
        // list. The folder goes last, when the world no longer uses it.
        _subscription.Dispose();
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_root, "ProductBuild", name), text);

    /// <summary>
    /// Counts error entries by the start of their message, so a test can leave out a tail that
    /// varies, such as the parser's text.
    /// </summary>
    private int Errors(string prefix) => _log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void The_id_is_trimmed_and_compared_exactly()
    {
        // Spaces and the line end are cut, which leaves "90". The check with "9" shows that the
        // beginning of the id is not enough for a match.
        Write("active-product.txt", "  90 \r\n");
        Assert.Equal("90", TrelProductRuntime.Id);
        Assert.True(TrelProductRuntime.HasId);
        Assert.True(TrelProductRuntime.Is("90"));
        Assert.False(TrelProductRuntime.Is("9"));
        Assert.False(TrelProductRuntime.Is(""));
        Assert.False(TrelProductRuntime.Is(null));
    }

    [Fact]
    public void A_missing_marker_is_reported_once_and_gives_an_empty_id()
    {
        Assert.Equal("", TrelProductRuntime.Id);
        // The second read returns the empty id without another error, so the missing marker is
        // remembered and not looked for again.
        Assert.Equal("", TrelProductRuntime.Id);
        Assert.False(TrelProductRuntime.HasId);
        Assert.Equal(1, Errors("[ProductBuild] Missing Resources/ProductBuild/active-product."));
    }

    [Fact]
    public void A_matching_configuration_gives_its_keys_and_is_cached()
    {
        Write("active-product.txt", "demo");
        Write("release-config.json", """{ "productId": "demo", "androidLocationApiKey": "loc-key", "attributionAppKey": "attr-key" }""");
        Assert.Equal("loc-key", TrelProductRuntime.LocationApiKey);
        // With the file gone, the second key can only come from the configuration kept after the
        // first read.
        File.Delete(Path.Combine(_root, "ProductBuild", "release-config.json"));
        Assert.Equal("attr-key", TrelProductRuntime.AttributionAppKey);
        Assert.Same(TrelProductRuntime.GetConfiguration(), TrelProductRuntime.GetConfiguration());
    }

    [Fact]
    public void A_configuration_of_another_product_is_refused_on_every_call()
    {
        Write("active-product.txt", "demo");
        Write("release-config.json", """{ "productId": "other", "androidLocationApiKey": "loc-key" }""");
        // A refused configuration is not kept. Each of the three calls below checks it again and
        // logs its own error, which gives the count of 3.
        Assert.Equal("", TrelProductRuntime.LocationApiKey);
        Assert.Equal("", TrelProductRuntime.AttributionAppKey);
        Assert.Null(TrelProductRuntime.GetConfiguration());
        Assert.Equal(3, Errors("[ProductBuild] Runtime release configuration does not match product demo."));
    }

    [Fact]
    public void Invalid_json_is_logged_with_the_parser_message()
    {
        Write("active-product.txt", "demo");
        Write("release-config.json", "{ not json");
        Assert.Null(TrelProductRuntime.GetConfiguration());
        Assert.Equal(1, Errors("[ProductBuild] Invalid runtime release configuration: "));
    }

    [Fact]
    public void Missing_members_stay_empty()
    {
        Write("active-product.txt", "demo");
        Write("release-config.json", """{ "productId": "demo" }""");
        // A key that is absent reads as an empty string and not as null. The configuration is
        // still accepted, because its product id matches the marker.
        Assert.Equal("", TrelProductRuntime.LocationApiKey);
        Assert.NotNull(TrelProductRuntime.GetConfiguration());
    }

    [Fact]
    public void A_resource_name_cannot_leave_the_resources_folder()
    {
        // The resources root is a folder directly under the temporary one, so "../qmx-outside"
        // would lead to this file. Since the file exists, a null result means that the name was
        // refused, not that nothing was found.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "qmx-outside.txt"), "secret");
        Assert.Null(BuiltInResources.LoadText("../qmx-outside"));
    }
}

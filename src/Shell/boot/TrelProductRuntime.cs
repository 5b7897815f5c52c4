using System.Text.Json;
using Qmx.Engine;

namespace Qmx.Shell.Boot;

/// <summary>
/// Which product this build is and the keys of its outside services, read lazily from the two
/// built-in resources that the build applies from the chosen product folder.
/// </summary>
public static class TrelProductRuntime
{
    public const string MarkerResourcePath = "ProductBuild/active-product";
    public const string ConfigurationResourcePath = "ProductBuild/release-config";

    private static bool resolved;
    private static string cachedProductId = "";
    private static RuntimeConfiguration? cachedConfiguration;

    /// <summary>The product id of this build; empty when the build has none. Looked up once per process.</summary>
    public static string Id
    {
        get
        {
            if (!resolved)
            {
                resolved = true;
                var text = BuiltInResources.LoadText(MarkerResourcePath);
                if (text is null)
                {
                    Log.Error("[ProductBuild] Missing Resources/ProductBuild/active-product. The build was produced without applying a product.");
                    cachedProductId = "";
                }
                else
                {
                    cachedProductId = text.Trim();
                }
            }
            return cachedProductId;
        }
    }

    public static bool HasId => Id.Length > 0;

    public static bool Is(string? productId) =>
        !string.IsNullOrEmpty(productId) && string.Equals(Id, productId, StringComparison.Ordinal);

    /// <summary>The validated configuration of this build, or null. Failures are not cached: every call retries and logs again.</summary>
    public static RuntimeConfiguration? GetConfiguration()
    {
        if (cachedConfiguration is not null)
            return cachedConfiguration;

        var text = BuiltInResources.LoadText(ConfigurationResourcePath);
        if (text is null)
        {
            Log.Error("[ProductBuild] Missing Resources/ProductBuild/release-config. Apply a product through the unified build tools.");
            return null;
        }
        try
        {
            cachedConfiguration = JsonSerializer.Deserialize(text, RuntimeConfigurationJson.Default.RuntimeConfiguration);
        }
        catch (JsonException e)
        {
            Log.Error("[ProductBuild] Invalid runtime release configuration: " + e.Message);
            return null;
        }
        if (cachedConfiguration is null || !string.Equals(cachedConfiguration.productId ?? "", Id, StringComparison.Ordinal))
        {
            Log.Error("[ProductBuild] Runtime release configuration does not match product " + Id + ".");
            cachedConfiguration = null;
            return null;
        }
        return cachedConfiguration;
    }

    public static string LocationApiKey => GetConfiguration()?.androidLocationApiKey ?? "";

    public static string AttributionAppKey => GetConfiguration()?.attributionAppKey ?? "";

    /// <summary>Forgets what was looked up, so tests can point <see cref="BuiltInResources.Root"/> elsewhere.</summary>
    public static void ResetForTests()
    {
        resolved = false;
        cachedProductId = "";
        cachedConfiguration = null;
    }
}

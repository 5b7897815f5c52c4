using System.Text.Json;
using Qmx.Engine;

namespace Qmx.Shell.Boot;

/// <summary>
/// Which product this build is and the keys of its outside services, read lazily from the two
/// built-in resources that the build applies from the chosen product folder. Each world keeps what
/// it read from its built-in resources, read again once they are somewhere else.
/// </summary>
public static class TrelProductRuntime
{
    public const string MarkerResourcePath = "ProductBuild/active-product";
    public const string ConfigurationResourcePath = "ProductBuild/release-config";

    private sealed class Cache(string root)
    {
        public readonly string Root = root;
        public bool resolved;
        public string cachedProductId = "";
        public RuntimeConfiguration? cachedConfiguration;
    }

    private static Cache Current
    {
        get
        {
            var services = WorldServices.Current;
            string root = BuiltInResources.Root;
            var cache = services.Get<Cache>();
            if (cache is null || cache.Root != root)
                services.Set(cache = new Cache(root));
            return cache;
        }
    }

    /// <summary>The product id of this build; empty when the build has none. Looked up once per world.</summary>
    public static string Id
    {
        get
        {
            var cache = Current;
            if (!cache.resolved)
            {
                cache.resolved = true;
                var text = BuiltInResources.LoadText(MarkerResourcePath);
                if (text is null)
                {
                    Log.Error("[ProductBuild] Missing Resources/ProductBuild/active-product. The build was produced without applying a product.");
                    cache.cachedProductId = "";
                }
                else
                {
                    cache.cachedProductId = text.Trim();
                }
            }
            return cache.cachedProductId;
        }
    }

    public static bool HasId => Id.Length > 0;

    public static bool Is(string? productId) =>
        !string.IsNullOrEmpty(productId) && string.Equals(Id, productId, StringComparison.Ordinal);

    /// <summary>The validated configuration of this build, or null. Failures are not cached: every call retries and logs again.</summary>
    public static RuntimeConfiguration? GetConfiguration()
    {
        var cache = Current;
        if (cache.cachedConfiguration is not null)
            return cache.cachedConfiguration;

        var text = BuiltInResources.LoadText(ConfigurationResourcePath);
        if (text is null)
        {
            Log.Error("[ProductBuild] Missing Resources/ProductBuild/release-config. Apply a product through the unified build tools.");
            return null;
        }
        RuntimeConfiguration? read;
        try
        {
            read = JsonSerializer.Deserialize(text, RuntimeConfigurationJson.Default.RuntimeConfiguration);
        }
        catch (JsonException e)
        {
            Log.Error("[ProductBuild] Invalid runtime release configuration: " + e.Message);
            return null;
        }
        if (read is null || !string.Equals(read.productId ?? "", Id, StringComparison.Ordinal))
        {
            Log.Error("[ProductBuild] Runtime release configuration does not match product " + Id + ".");
            return null;
        }
        return cache.cachedConfiguration = read;
    }

    public static string LocationApiKey => GetConfiguration()?.androidLocationApiKey ?? "";

    public static string AttributionAppKey => GetConfiguration()?.attributionAppKey ?? "";
}

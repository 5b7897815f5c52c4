namespace Qmx.Shell.Boot;

/// <summary>The per-product keys of outside services, built into the package as JSON.</summary>
public sealed class RuntimeConfiguration
{
    public string productId { get; set; } = "";
    public string androidLocationApiKey { get; set; } = "";
    public string iosLocationApiKey { get; set; } = "";
    public string attributionAppKey { get; set; } = "";
}

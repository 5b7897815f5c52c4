using System.Text.Json.Serialization;

namespace Qmx.Shell.Boot;

/// <summary>The reader of the product's release configuration, made at build time (the boot reads it before anything else).</summary>
[JsonSerializable(typeof(RuntimeConfiguration))]
internal sealed partial class RuntimeConfigurationJson : JsonSerializerContext;

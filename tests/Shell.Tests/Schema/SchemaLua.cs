using Google.Protobuf;
using Qmx.Scripting;
using Qmx.Shell.ScriptApi.Schema;

namespace Qmx.Shell.Tests.Schema;

/// <summary>
/// A real script host with the <c>pb</c> module and the test schemas loaded from the descriptor
/// sets protoc wrote at build time (schemas/ in the output), plus ways to hand bytes across.
/// </summary>
internal sealed class SchemaLua : IDisposable
{
    public SchemaLua(params string[] schemas)
    {
        Host = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        PbModule.Register(Host);
        foreach (var schema in schemas.Length == 0 ? ["kinds", "legacy"] : schemas)
        {
            Host.SetGlobal("set", SchemaSetBytes(schema));
            Host.DoString("assert(pb.load(set) == true)");
        }
    }

    public LuaHost Host { get; }

    /// <summary>The FileDescriptorSet protoc wrote for one of the test schemas (or the demo's).</summary>
    public static byte[] SchemaSetBytes(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "schemas", name + ".pb"));

    /// <summary>Decodes the message's bytes in Lua into the global <c>m</c>.</summary>
    public void Decode(string type, IMessage message) => Decode(type, message.ToByteArray());

    public void Decode(string type, byte[] bytes)
    {
        Host.SetGlobal("wire", bytes);
        Host.DoString($"m = pb.decode('{type}', wire)");
    }

    /// <summary>Encodes a Lua table expression and parses the bytes with the generated parser.</summary>
    public T Encode<T>(MessageParser<T> parser, string type, string table) where T : IMessage<T> =>
        parser.ParseFrom(Host.Evaluate<byte[]>($"return pb.encode('{type}', {table})")!);

    public bool True(string condition) => Host.Evaluate<bool>($"return ({condition}) == true");

    /// <summary>The error a chunk raises (it must raise one).</summary>
    public string ErrorOf(string chunk)
    {
        string? error = Host.Evaluate<string>($"local ok, e = pcall(function() {chunk} end) if ok then return nil end return tostring(e)");
        Assert.True(error is not null, $"no error from: {chunk}");
        return error!;
    }

    public void Dispose() => Host.Dispose();
}

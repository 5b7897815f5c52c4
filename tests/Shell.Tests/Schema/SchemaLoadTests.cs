/*
 * Checks how pb.load adds compiled descriptor sets to a script host's schemas and how it turns
 * down bad input. Most tests go through SchemaLua, whose constructor registers the module and
 * loads the named sets. They then hand bytes to Lua as globals, run pb.load and pb.decode there,
 * and read the file count back through PbModule.SchemasOf. Schemas belong to one host, so a set
 * must be loaded in a host before its types can be decoded there.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Qmx.Scripting;
using Qmx.Shell.ScriptApi.Schema;

namespace Qmx.Shell.Tests.Schema;

/// <summary>pb.load: compiled schema sets accumulate; what is not one is a clear error.</summary>
public sealed class SchemaLoadTests
{
    [Fact]
    public void Loads_accumulate_a_loaded_file_loads_again_harmlessly_and_require_gives_the_module()
    {
        using var lua = new SchemaLua("kinds");
        // The failure comes first to prove that the type is unknown until legacy is loaded, so the
        // later decode must owe its success to that load.
        Assert.Contains("unknown message type 'schematest.legacy.Seat'", lua.ErrorOf("pb.decode('schematest.legacy.Seat', '')"));
        lua.Host.SetGlobal("legacy", SchemaLua.SchemaSetBytes("legacy"));
        lua.Host.SetGlobal("kinds", SchemaLua.SchemaSetBytes("kinds"));
        Assert.True(lua.True("pb.load(legacy) and pb.load(kinds)"));
        // The bytes 8 and 1 are the tag of field 1 as a varint and its value, so id reads 1. The
        // leading dot in the second name shows that fully qualified names are accepted too.
        Assert.True(lua.True("pb.decode('schematest.legacy.Seat', '\\8\\1').id == 1 and pb.decode('.schematest.Card', '').rank == 0"));
        Assert.True(lua.True("require('pb') == pb"));
        // Three loads ran, kinds twice, yet two files are counted: loading the same file again
        // adds nothing.
        Assert.Equal(2, PbModule.SchemasOf(lua.Host)!.FileCount);
    }

    [Fact]
    public void Every_script_state_has_schemas_of_its_own()
    {
        using var first = new SchemaLua("kinds");
        using var second = new SchemaLua("legacy");
        Assert.Contains("unknown message type", second.ErrorOf("pb.decode('schematest.Card', '')"));
        Assert.True(first.True("pb.decode('schematest.Card', '').rank == 0"));
    }

    [Fact]
    public void A_host_made_before_the_shell_is_loaded_gets_pb_when_the_shell_registers()
    {
        // RegisterLoadedBindings is off so that pb is still missing at first and only the explicit
        // Register call can bring it in.
        using var host = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false, RegisterLoadedBindings = false });
        Assert.False(host.Evaluate<bool>("return pb ~= nil"));
        PbModule.Register(host);
        PbModule.Register(host); // once per host, like the generated bindings
        Assert.True(host.Evaluate<bool>("return type(pb.decode) == 'function'"));
    }

    /// <summary>
    /// Each value is pasted as Lua source into pb.load(...). Quoted rows are string literals, while
    /// importer and clash name the globals set in the body.
    /// </summary>
    [Theory]
    [InlineData("'garbage'", "pb.load: not a compiled schema set")]
    [InlineData("''", "pb.load: the schema set holds no files")]
    [InlineData("'syntax = \"proto3\";'", "pb.load: not a compiled schema set")]
    [InlineData("importer", "pb.load: needs.proto imports missing.proto, which is not loaded")]
    [InlineData("clash", "pb.load: the schema set does not build")]
    public void What_is_not_a_loadable_schema_set_is_a_clear_error_and_changes_nothing(string value, string expected)
    {
        using var lua = new SchemaLua("kinds");
        var importer = new FileDescriptorSet();
        importer.File.Add(new FileDescriptorProto { Name = "needs.proto", Dependency = { "missing.proto" } });
        lua.Host.SetGlobal("importer", importer.ToByteArray());
        var clash = new FileDescriptorSet();
        // A message type of the same full name as one already loaded.
        clash.File.Add(new FileDescriptorProto { Name = "other.proto", Package = "schematest", MessageType = { new DescriptorProto { Name = "Card" } } });
        lua.Host.SetGlobal("clash", clash.ToByteArray());
        Assert.Contains(expected, lua.ErrorOf($"pb.load({value})"));
        // A rejected set must leave no trace: still the one file from kinds, and its Card still
        // decodes (16 is the tag of field 2 as a varint, 3 the rank).
        Assert.Equal(1, PbModule.SchemasOf(lua.Host)!.FileCount);
        Assert.True(lua.True("pb.decode('schematest.Card', '\\16\\3').rank == 3"));
    }

    [Fact]
    public void A_schema_that_imports_a_well_known_type_loads_without_carrying_it()
    {
        var set = new FileDescriptorSet();
        // The set names timestamp.proto as a dependency but does not include it, so the load
        // succeeds only if the module supplies that file itself.
        set.File.Add(new FileDescriptorProto
        {
            Name = "stamped.proto", Package = "t", Syntax = "proto3", Dependency = { "google/protobuf/timestamp.proto" },
            MessageType =
            {
                new DescriptorProto
                {
                    Name = "Stamped",
                    Field = { new FieldDescriptorProto { Name = "at", Number = 1, Type = FieldDescriptorProto.Types.Type.Message, TypeName = ".google.protobuf.Timestamp", Label = FieldDescriptorProto.Types.Label.Optional } },
                },
            },
        });
        using var lua = new SchemaLua("kinds");
        lua.Host.SetGlobal("set", set.ToByteArray());
        lua.Host.SetGlobal("wire", new Google.Protobuf.WellKnownTypes.Timestamp { Seconds = 1_700_000_000, Nanos = 5 }.ToByteArray());
        Assert.True(lua.True("pb.load(set)"));
        Assert.True(lua.True("pb.decode('google.protobuf.Timestamp', wire).seconds == 1700000000"));
        Assert.True(lua.True("pb.decode('t.Stamped', '').at == nil"));
    }
}

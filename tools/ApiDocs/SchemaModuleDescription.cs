namespace Qmx.ApiDocs;

/// <summary>
/// The scripts' <c>pb</c> module, written by hand beside the generated bindings (its functions are C
/// functions over the schema codec), described in the generator's format.
/// </summary>
public static class SchemaModuleDescription
{
    public const string Text =
        "T\tpb\tclass\t\t(schema messages)\tSchema (protobuf) messages: load a compiled schema set, then encode tables into message bytes for `Qmx_SendPBData` and decode the bytes the schema callback receives. Also `require \"pb\"`. Fields go by name; repeated fields are sequences, maps are tables, enums are names; absent scalars decode as their defaults, absent messages and oneof members as nil.\t\n" +
        "F\tstatic\tload\tboolean\tAdds a compiled schema set (the bytes `protoc --descriptor_set_out` writes, as `Qmx_LoadPBFile` returns them); loads add up. Raises an error naming what is wrong; a set that fails changes nothing.\t\tbytes\tstring\t0\n" +
        "F\tstatic\tencode\tstring\tThe bytes of message `typeName` made from `message`. A field the schema does not name, a value of the wrong type or two members of one oneof raise an error naming the field.\t\ttypeName\tstring\t0\tmessage\ttable\t0\n" +
        "F\tstatic\tdecode\ttable\tMessage `typeName` read from `bytes`. Unknown fields are skipped; damaged bytes raise an error naming the field.\t\ttypeName\tstring\t0\tbytes\tstring\t0\n";
}

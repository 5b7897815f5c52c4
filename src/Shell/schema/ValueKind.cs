/*
 * Links a schema's field types to the protobuf wire format. KindOf turns the library's FieldType
 * into a ValueKind, and Of turns that kind into the wire type number that stands in a tag.
 * IsPackable works from the same kind, and nothing here keeps state.
 */
using Google.Protobuf.Reflection;

namespace Qmx.Shell.Schema;

/// <summary>What a field holds, as the codec reads and writes it.</summary>
internal enum ValueKind : byte
{
    Double, Float, Int64, UInt64, Int32, Fixed64, Fixed32, Bool, String, Group, Message, Bytes,
    UInt32, SFixed32, SFixed64, SInt32, SInt64, Enum,
}

/// <summary>The protobuf wire format's four value encodings and the two group markers.</summary>
internal static class WireType
{
    /// <summary>
    /// These numbers are fixed by the wire format and fill the low three bits of a tag: field 2 as
    /// LengthDelimited gives 2 &lt;&lt; 3 | 2 = 18.
    /// </summary>
    public const int Varint = 0;
    public const int Fixed64 = 1;
    public const int LengthDelimited = 2;
    public const int StartGroup = 3;
    public const int EndGroup = 4;
    public const int Fixed32 = 5;

    /// <summary>
    /// A type without an arm throws, so it cannot pass on as a wrong kind.
    /// </summary>
    public static ValueKind KindOf(FieldType type) => type switch
    {
        FieldType.Double => ValueKind.Double,
        FieldType.Float => ValueKind.Float,
        FieldType.Int64 => ValueKind.Int64,
        FieldType.UInt64 => ValueKind.UInt64,
        FieldType.Int32 => ValueKind.Int32,
        FieldType.Fixed64 => ValueKind.Fixed64,
        FieldType.Fixed32 => ValueKind.Fixed32,
        FieldType.Bool => ValueKind.Bool,
        FieldType.String => ValueKind.String,
        FieldType.Group => ValueKind.Group,
        FieldType.Message => ValueKind.Message,
        FieldType.Bytes => ValueKind.Bytes,
        FieldType.UInt32 => ValueKind.UInt32,
        FieldType.SFixed32 => ValueKind.SFixed32,
        FieldType.SFixed64 => ValueKind.SFixed64,
        FieldType.SInt32 => ValueKind.SInt32,
        FieldType.SInt64 => ValueKind.SInt64,
        FieldType.Enum => ValueKind.Enum,
        _ => throw new SchemaException($"field type {type} is not supported"),
    };

    /// <summary>
    /// The last arm covers the integer kinds, Bool and Enum. A kind added to the enum also lands
    /// there unless it gets its own arm.
    /// </summary>
    public static int Of(ValueKind kind) => kind switch
    {
        ValueKind.Double or ValueKind.Fixed64 or ValueKind.SFixed64 => Fixed64,
        ValueKind.Float or ValueKind.Fixed32 or ValueKind.SFixed32 => Fixed32,
        ValueKind.String or ValueKind.Bytes or ValueKind.Message => LengthDelimited,
        ValueKind.Group => StartGroup,
        _ => Varint,
    };

    /// <summary>Scalars that a repeated field may carry packed (one length-delimited run).</summary>
    public static bool IsPackable(ValueKind kind) => kind is not (ValueKind.String or ValueKind.Bytes or ValueKind.Message or ValueKind.Group);
}

using System.Text;
using Google.Protobuf.Reflection;

namespace Qmx.Shell.Schema;

/// <summary>
/// One message type laid out for the codec: its fields by number and in order, with everything
/// a field needs at run time worked out once (its name's UTF-8 bytes, kind, wire type, presence,
/// oneof, nested plan), so that encoding and decoding look nothing up by name.
/// </summary>
internal sealed class MessagePlan
{
    private FieldPlan?[] _byNumber = [];
    private Dictionary<int, FieldPlan>? _sparse;

    public MessagePlan(MessageDescriptor descriptor)
    {
        Descriptor = descriptor;
        FullName = descriptor.FullName;
    }

    public MessageDescriptor Descriptor { get; }

    public string FullName { get; }

    /// <summary>In declaration order; <see cref="FieldPlan.Index"/> is the position here.</summary>
    public FieldPlan[] Fields { get; private set; } = [];

    /// <summary>The real oneofs (proto3 optional's synthetic ones are left out: such a field simply has presence).</summary>
    public string[] Oneofs { get; private set; } = [];

    public bool HasRequired { get; private set; }

    /// <summary>Fills the plan; nested plans come from <paramref name="planOf"/>, which may hand back ones still being filled (recursive types).</summary>
    public void Fill(Func<MessageDescriptor, MessagePlan> planOf)
    {
        var oneofs = Descriptor.Oneofs.Where(o => !o.IsSynthetic).ToList();
        Oneofs = oneofs.Select(o => o.Name).ToArray();
        var fields = Descriptor.Fields.InDeclarationOrder();
        var plans = new FieldPlan[fields.Count];
        int top = 0;
        for (int i = 0; i < fields.Count; i++)
        {
            plans[i] = new FieldPlan(fields[i], i, fields[i].RealContainingOneof is { } o ? oneofs.IndexOf(o) : -1, planOf);
            top = Math.Max(top, fields[i].FieldNumber);
        }
        Fields = plans;
        HasRequired = plans.Any(f => f.Required);
        // Field numbers are usually small and dense; a table by number is then the quickest lookup.
        if (top <= 256)
        {
            _byNumber = new FieldPlan?[top + 1];
            foreach (var f in plans)
                _byNumber[f.Number] = f;
        }
        else
        {
            _sparse = plans.ToDictionary(f => f.Number);
        }
    }

    public FieldPlan? Field(int number)
    {
        if (_sparse is null)
            return (uint)number < (uint)_byNumber.Length ? _byNumber[number] : null;
        return _sparse.GetValueOrDefault(number);
    }

    public FieldPlan? Field(ReadOnlySpan<byte> utf8Name)
    {
        foreach (var f in Fields)
            if (utf8Name.SequenceEqual(f.Name))
                return f;
        return null;
    }
}

/// <summary>One field of a <see cref="MessagePlan"/>.</summary>
internal sealed class FieldPlan
{
    public FieldPlan(FieldDescriptor field, int index, int oneof, Func<MessageDescriptor, MessagePlan> planOf)
    {
        FullName = field.FullName;
        Name = Encoding.UTF8.GetBytes(field.Name);
        Index = index;
        Number = field.FieldNumber;
        Kind = WireType.KindOf(field.FieldType);
        Wire = WireType.Of(Kind);
        Repeated = field.IsRepeated && !field.IsMap;
        IsMap = field.IsMap;
        Packed = Repeated && field.IsPacked && WireType.IsPackable(Kind);
        Presence = !field.IsRepeated && field.HasPresence;
        Required = field.IsRequired;
        Oneof = oneof;
        if (Kind is ValueKind.Message or ValueKind.Group)
        {
            Message = planOf(field.MessageType);
        }
        if (Kind == ValueKind.Enum)
            Enum = new EnumPlan(field.EnumType);
    }

    public string FullName { get; }

    /// <summary>The field's name as the Lua tables key it, in UTF-8.</summary>
    public byte[] Name { get; }

    public int Index { get; }

    public int Number { get; }

    public ValueKind Kind { get; }

    /// <summary>The wire type of one value (elements of a packed run are read without a tag).</summary>
    public int Wire { get; }

    /// <summary>A repeated field that is not a map.</summary>
    public bool Repeated { get; }

    public bool IsMap { get; }

    /// <summary>Written as one packed run; either form is read.</summary>
    public bool Packed { get; }

    /// <summary>Absent is told apart from the default (messages, oneof members, optional): absent reads as nil.</summary>
    public bool Presence { get; }

    public bool Required { get; }

    /// <summary>The index of the field's oneof in <see cref="MessagePlan.Oneofs"/>, or -1.</summary>
    public int Oneof { get; }

    public MessagePlan? Message { get; }

    /// <summary>A map's entries are messages of a key (field 1) and a value (field 2).</summary>
    public FieldPlan MapKey => Message!.Field(1)!;

    public FieldPlan MapValue => Message!.Field(2)!;

    public EnumPlan? Enum { get; }
}

/// <summary>An enum's values by number and by name; numbers without a name are carried as numbers.</summary>
internal sealed class EnumPlan
{
    private readonly (int Number, byte[] Name)[] _values;

    public EnumPlan(EnumDescriptor descriptor)
    {
        FullName = descriptor.FullName;
        _values = descriptor.Values.Select(v => (v.Number, Encoding.UTF8.GetBytes(v.Name))).ToArray();
        // proto3 makes the first value 0; proto2's default is the first value listed.
        Default = _values.FirstOrDefault(v => v.Number == 0, _values[0]).Number;
    }

    public string FullName { get; }

    public int Default { get; }

    public byte[]? NameOf(int number)
    {
        foreach (var (n, name) in _values)
            if (n == number)
                return name;
        return null;
    }

    public bool TryNumberOf(ReadOnlySpan<byte> name, out int number)
    {
        foreach (var (n, text) in _values)
        {
            if (name.SequenceEqual(text))
            {
                number = n;
                return true;
            }
        }
        number = 0;
        return false;
    }
}

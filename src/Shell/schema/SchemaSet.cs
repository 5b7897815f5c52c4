using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Qmx.Shell.Schema;

/// <summary>
/// The compiled schemas one script state has loaded: FileDescriptorSet bytes (what
/// <c>protoc --descriptor_set_out</c> writes) accumulate, and message types are found by their
/// full name. Imports resolve against the files of the same load, earlier loads and the
/// well-known types that ship with the protobuf library.
/// </summary>
public sealed class SchemaSet
{
    /// <summary>Well-known files a set may import without carrying them.</summary>
    private static readonly FileDescriptor[] WellKnown =
    [
        AnyReflection.Descriptor, DurationReflection.Descriptor, EmptyReflection.Descriptor, FieldMaskReflection.Descriptor,
        StructReflection.Descriptor, TimestampReflection.Descriptor, WrappersReflection.Descriptor,
    ];

    private readonly Dictionary<string, FileDescriptorProto> _files = new(StringComparer.Ordinal);
    private Dictionary<string, MessageDescriptor> _messages = new(StringComparer.Ordinal);
    private readonly Dictionary<MessageDescriptor, MessagePlan> _plans = new();
    private byte[] _lastName = [];
    private MessagePlan? _lastPlan;

    /// <summary>The encode buffer, reused from one message to the next (a script state runs on one thread).</summary>
    internal WireWriter Writer { get; } = new();

    /// <summary>How many schema files are loaded.</summary>
    public int FileCount => _files.Count;

    /// <summary>Adds the files of a FileDescriptorSet; a file already loaded under its name is kept as it is.</summary>
    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new SchemaException($"not a compiled schema set (protoc --descriptor_set_out): {e.Message}", e);
        }
        if (set.File.Count == 0)
            throw new SchemaException("the schema set holds no files");
        var files = new Dictionary<string, FileDescriptorProto>(_files, StringComparer.Ordinal);
        foreach (var file in set.File)
        {
            if (string.IsNullOrEmpty(file.Name))
                throw new SchemaException("a file of the schema set has no name");
            files.TryAdd(file.Name, file);
        }
        var built = Build(files);
        // Only a set that builds whole replaces what was there.
        foreach (var (name, file) in files)
            _files[name] = file;
        _messages = built;
        _plans.Clear();
        _lastPlan = null;
        _lastName = [];
    }

    /// <summary>The plan of a message type by full name ("hall.RoundResult"; a leading "." is allowed).</summary>
    internal MessagePlan Find(ReadOnlySpan<byte> utf8Name)
    {
        if (_lastPlan is not null && utf8Name.SequenceEqual(_lastName))
            return _lastPlan;
        string name = Encoding.UTF8.GetString(utf8Name);
        var plan = PlanOf(Message(name));
        _lastName = utf8Name.ToArray();
        _lastPlan = plan;
        return plan;
    }

    /// <summary>The descriptor of a message type by full name, or a <see cref="SchemaException"/> saying none is loaded.</summary>
    public MessageDescriptor Message(string fullName)
    {
        string name = fullName.StartsWith('.') ? fullName[1..] : fullName;
        if (_messages.TryGetValue(name, out var descriptor))
            return descriptor;
        throw new SchemaException(_files.Count == 0
            ? $"unknown message type '{name}' (no schema is loaded: pb.load it first)"
            : $"unknown message type '{name}' (the loaded schemas are {string.Join(", ", _files.Keys.Order(StringComparer.Ordinal))})");
    }

    internal MessagePlan PlanOf(MessageDescriptor descriptor)
    {
        if (_plans.TryGetValue(descriptor, out var plan))
            return plan;
        plan = new MessagePlan(descriptor);
        _plans[descriptor] = plan; // before filling: a type may contain itself
        plan.Fill(PlanOf);
        return plan;
    }

    private static Dictionary<string, MessageDescriptor> Build(Dictionary<string, FileDescriptorProto> files)
    {
        var order = new List<ByteString>();
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: being visited, true: done
        foreach (var wellKnown in WellKnown)
        {
            if (!files.ContainsKey(wellKnown.Name))
            {
                order.Add(wellKnown.SerializedData);
                state[wellKnown.Name] = true;
            }
        }
        foreach (var name in files.Keys.Order(StringComparer.Ordinal))
            Visit(name, null);

        IReadOnlyList<FileDescriptor> built;
        try
        {
            built = FileDescriptor.BuildFromByteStrings(order);
        }
        catch (Exception e) when (e is DescriptorValidationException or ArgumentException or InvalidProtocolBufferException)
        {
            throw new SchemaException($"the schema set does not build: {e.Message}", e);
        }
        var messages = new Dictionary<string, MessageDescriptor>(StringComparer.Ordinal);
        foreach (var file in built)
            foreach (var message in file.MessageTypes)
                AddMessages(message, messages);
        return messages;


        // Dependencies go first, as the descriptor builder wants them.
        void Visit(string name, string? importer)
        {
            if (state.TryGetValue(name, out bool done))
            {
                if (!done)
                    throw new SchemaException($"the schema files import each other in a circle ({name})");
                return;
            }
            if (!files.TryGetValue(name, out var file))
                throw new SchemaException($"{importer} imports {name}, which is not loaded (compile with protoc --include_imports, or pb.load it first)");
            state[name] = false;
            foreach (var dependency in file.Dependency)
                Visit(dependency, name);
            state[name] = true;
            order.Add(file.ToByteString());
        }
    }

    private static void AddMessages(MessageDescriptor message, Dictionary<string, MessageDescriptor> messages)
    {
        if (!messages.TryAdd(message.FullName, message))
            throw new SchemaException($"the schema set does not build: {message.FullName} is defined in {messages[message.FullName].File.Name} and in {message.File.Name}");
        foreach (var nested in message.NestedTypes)
            AddMessages(nested, messages);
    }
}

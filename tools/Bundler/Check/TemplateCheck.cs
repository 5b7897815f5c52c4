using System.Text.Json;
using Qmx.Bundler.Build;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale;

namespace Qmx.Bundler.Check;

/// <summary>
/// Reads a screen template as the client will: every component type by the client's registry,
/// every field by the members templates may set, every asset field's object path against the
/// content's bundles; then the client's own loader for what is left (values, node references).
/// The localized components' keys and paths are handed on for the localization check.
/// </summary>
public sealed class TemplateCheck(ObjectPaths paths, ProblemList problems, Localization localization)
{
    // A component's own keys, not fields of its type.
    private static readonly string[] OwnKeys = ["type", "enabled"];

    public void Check(string file, string templateName)
    {
        byte[] bytes = File.ReadAllBytes(file);
        JsonTree root;
        try { root = JsonTree.Parse(bytes); }
        catch (JsonTreeException e)
        {
            problems.Add(file, e.Line, "not valid JSON: " + e.Message);
            return;
        }
        if (root.Kind != JsonValueKind.Object)
        {
            problems.Add(file, root.Line, "a template must be a JSON object (its root node)");
            return;
        }
        TemplateChecker.EnsureRegistered();
        var nodes = new Dictionary<string, JsonTree>(StringComparer.Ordinal);
        var lines = new HashSet<int>();
        Node(file, root, root["name"] is { IsString: true } n ? n.Text! : templateName, nodes, lines);

        // The client's loader stops at its first fault; report it unless it is one already reported.
        TemplateChecker.Load(bytes, templateName, out var error);
        if (error is not null && LineOf(error, root, nodes) is var line && !lines.Contains(line))
            problems.Add(file, line, error.Problem + Where(error));
    }

    private void Node(string file, JsonTree node, string display, Dictionary<string, JsonTree> nodes, HashSet<int> lines)
    {
        nodes.TryAdd(display, node);
        if (node["components"] is { Kind: JsonValueKind.Array } components)
            foreach (var c in components.Items)
                if (c["type"] is { IsString: true } type)
                    Component(file, c, type, lines);
        if (node["children"] is { Kind: JsonValueKind.Array } children)
            foreach (var child in children.Items)
                if (child["name"] is { IsString: true } name)
                    Node(file, child, display + "/" + name.Text, nodes, lines);
    }

    private void Component(string file, JsonTree component, JsonTree typeName, HashSet<int> lines)
    {
        if (ComponentRegistry.Find(typeName.Text!) is not { } type)
        {
            Report(file, typeName.Line, $"unknown component type \"{typeName.Text}\"", lines);
            return;
        }
        foreach (var (name, line, value) in component.Members)
        {
            if (OwnKeys.Contains(name)) continue;
            string field = name.StartsWith(Template.FieldEscape) ? name[1..] : name;
            if (MemberAccess.Find(type, field) is not { } member)
            {
                Report(file, line, $"{typeName.Text} has no field \"{field}\"", lines);
                continue;
            }
            var references = new List<(JsonTree Path, Type Type)>();
            AssetFields(value, member.Type, references);
            foreach (var (path, wanted) in references)
                if (paths.Resolve(path.Text!, wanted.FullName, out string problem) is null)
                    Report(file, path.Line, $"{typeName.Text}.{field} {problem}", lines);
        }
        Localized(file, component, type);
    }

    // The object paths in a field's value, walked by the member's type as the client converts it.
    private static void AssetFields(JsonTree value, Type type, List<(JsonTree, Type)> into)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (value is { IsString: true, Text.Length: > 0 }) into.Add((value, type));
        }
        else if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            foreach (var item in value.Items) AssetFields(item, element, into);
        }
        else if (value.Kind == JsonValueKind.Object && type != typeof(string) && !type.IsPrimitive)
            foreach (var (name, _, inner) in value.Members)
                if (MemberAccess.Find(type, name) is { } member)
                    AssetFields(inner, member.Type, into);
    }

    // Keys and per-language paths of the localized components.
    private void Localized(string file, JsonTree component, Type type)
    {
        if (type == typeof(LanguageText))
        {
            if (component[nameof(LanguageText.key)] is { IsString: true, Text.Length: > 0 } key)
                localization.UseKey(file, key.Line, key.Text!);
            // A parameter "key_x" is replaced by the text of the key x.
            if (component[nameof(LanguageText.param)] is { } param)
                foreach (var p in param.Items.Where(p => p.IsString && p.Text!.StartsWith(LocalizedKeyPrefix, StringComparison.Ordinal)))
                    localization.UseKey(file, p.Line, p.Text![LocalizedKeyPrefix.Length..]);
        }
        else if (type == typeof(LanguageImage) && component[nameof(LanguageImage.path)] is { IsString: true, Text.Length: > 0 } image)
            localization.UsePath(file, image, LocalizedSpriteExtension, typeof(Sprite), nameof(LanguageImage));
        else if (type == typeof(LanguageImageList) && component[nameof(LanguageImageList.itemPaths)] is { } items)
            foreach (var item in items.Items.Where(i => i is { IsString: true, Text.Length: > 0 }))
                localization.UsePath(file, item, LocalizedSpriteExtension, typeof(Sprite), nameof(LanguageImageList));
        else if (type == typeof(LanguageSkeleton) && component[nameof(LanguageSkeleton.path)] is { IsString: true, Text.Length: > 0 } skeleton)
            localization.UsePath(file, skeleton, LanguageSkeleton.Extension, null, nameof(LanguageSkeleton));
    }

    /// <summary>What a localized sprite path carries that its asset name does not.</summary>
    public const string LocalizedSpriteExtension = ".png";

    private const string LocalizedKeyPrefix = "key_";

    private void Report(string file, int line, string message, HashSet<int> lines)
    {
        lines.Add(line);
        problems.Add(file, line, message);
    }

    private static string Where(TemplateException e) => e.Field is null ? $" (node \"{e.NodePath}\")" : $" (node \"{e.NodePath}\", field \"{e.Field}\")";

    // The line of the node and field a load error names.
    private static int LineOf(TemplateException e, JsonTree root, Dictionary<string, JsonTree> nodes)
    {
        var node = nodes.GetValueOrDefault(e.NodePath) ?? root;
        if (e.Field is not { } field) return node.Line;
        if (field.StartsWith("components[", StringComparison.Ordinal)
            && int.TryParse(field["components[".Length..field.IndexOf(']')], out int index)
            && node["components"] is { } list && index < list.Items.Count)
            return list.Items[index].LineOf("type");
        int dot = field.IndexOf('.');
        if (dot < 0) return node.LineOf(field);
        string head = field[..dot], tail = field[(dot + 1)..];
        if (head is "rect" or "transform") return node[head]?.LineOf(tail) ?? node.Line;
        var component = node["components"]?.Items.FirstOrDefault(c => c["type"]?.Text == head && c[tail] is not null);
        return component?.LineOf(tail) ?? node.Line;
    }
}

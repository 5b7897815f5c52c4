/*
 * Turns a JSON description of a scene tree into a checked in-memory form, then builds live object
 * trees from it. Both Parse methods lead to FromJson, which runs Shape to create the nodes and
 * look up their component types, then Fill to convert placements and field values against the
 * finished tree. Instantiate reads that result without changing it: Build creates objects and
 * components under an inactive root, then the fields are set and the root is activated. Shape and
 * Fill walk the same JSON in the same order and match components and children by index, so a
 * change to one walk needs the same change in the other.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Templates;

/// <summary>
/// A tree of scene objects described in JSON, loaded once and instantiated any number of times.
/// A node has "name", "active", "layer", "tag", a "rect" (anchorMin, anchorMax, pivot,
/// anchoredPosition, sizeDelta, offsetMin, offsetMax, rotation, scale, z) or a "transform"
/// (position, rotation, scale), "components" (each with "type", optional "enabled" and its fields)
/// and "children". A field name matches a public settable member of the component ignoring case;
/// a member whose name is one of the component's own keys ("type", "enabled") is written with a
/// leading "$" ("$type": 3).
/// Node references are paths from the root ("Slider/Fill"; "." is the root itself); asset
/// references are object paths handed to the asset resolver at load. Any problem is a
/// <see cref="TemplateException"/> naming the template, the node and the field.
/// </summary>
public sealed class Template
{
    /// <summary>Leads a field name that would otherwise be read as one of the component's own keys.</summary>
    public const char FieldEscape = '$';

    /// <summary>
    /// Compared with case, unlike component field names: "Layer" on a node is an error, while
    /// "Layer" in a component finds a member called layer.
    /// </summary>
    private static readonly HashSet<string> s_nodeKeys = ["name", "active", "layer", "tag", "rect", "transform", "components", "children"];
    private static readonly JsonDocumentOptions s_jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Node _root;
    /// <summary>
    /// Filled through the RecordingResolver while values are converted, and only read after
    /// loading.
    /// </summary>
    private readonly List<string> _assetPaths = new();

    private Template(string name, Node root, int count)
    {
        Name = name;
        _root = root;
        // Counts the root too, so a root with two childless children gives 3.
        NodeCount = count;
    }

    public string Name { get; }

    /// <summary>How many scene objects one instance has.</summary>
    public int NodeCount { get; }

    /// <summary>The name of the root node (what an instance is called until renamed).</summary>
    public string RootName => _root.Name;

    /// <summary>Object paths of the assets the template refers to.</summary>
    public IReadOnlyList<string> AssetPaths => _assetPaths;

    public static Template Parse(string json, string name, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_jsonOptions); }
        catch (JsonException e) { throw new TemplateException(name, name, null, $"not valid JSON ({e.Message})", e); }
        // The document is disposed as soon as the template is built, so nothing the template keeps
        // may hold a JsonElement from it.
        using (doc) return FromJson(doc.RootElement, name, assets);
    }

    public static Template Parse(ReadOnlyMemory<byte> utf8Json, string name, IAssetResolver? assets = null)
    {
        // A leading UTF-8 byte order mark is cut off, because the JSON reader does not accept
        // those three bytes before the first token.
        var bytes = utf8Json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? utf8Json[3..] : utf8Json;
        // The reader takes broken UTF-8 inside a string and fails only when the text is read.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) throw new TemplateException(name, name, null, "not valid UTF-8 text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, s_jsonOptions); }
        catch (JsonException e) { throw new TemplateException(name, name, null, $"not valid JSON ({e.Message})", e); }
        using (doc) return FromJson(doc.RootElement, name, assets);
    }

    /// <summary>
    /// Runs both passes. The name identifies the template in errors and also names the root node
    /// when the JSON gives it no name.
    /// </summary>
    private static Template FromJson(JsonElement json, string name, IAssetResolver? assets)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new TemplateException(name, name, null, "the top level must be an object (the root node)");
        var byPath = new Dictionary<string, Node>(StringComparer.Ordinal);
        int count = 0;
        // All paths are in byPath before the first value is converted, so a field may refer to a
        // node that comes later in the JSON.
        var root = Shape(json, name, parent: null, byPath, ref count, name);
        var template = new Template(name, root, count);
        var paths = template._assetPaths;
        // Lets the converter test a node reference at load: it gets back the path from the root
        // that instances use, or null when no node fits the path and the wanted type.
        string? CheckPath(string path, Type type) => ResolveReference(root, byPath, path, type);
        var converter = new ValueConverter(new RecordingResolver(assets, paths), CheckPath);
        Fill(root, json, converter, name);
        return template;
    }

    // ---- first pass: the shape of the tree, names, transforms and component types ----

    private static Node Shape(JsonElement json, string template, Node? parent, Dictionary<string, Node> byPath, ref int count, string fallbackName)
    {
        // Only the root may go without a name. A nameless child under "Panel" is reported as
        // "Panel/?", since it has no path of its own yet.
        var name = json.TryGetProperty("name", out var n) ? n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new TemplateException(template, Describe(parent, "?"), "name", "expected a text") : parent is null ? fallbackName : throw new TemplateException(template, Describe(parent, "?"), "name", "every child node needs a name");
        var node = new Node(name, parent);
        var display = node.DisplayPath;
        // Unknown keys are refused rather than skipped, so a misspelt "childen" stops the load
        // instead of silently losing a subtree.
        foreach (var p in json.EnumerateObject())
            if (!s_nodeKeys.Contains(p.Name)) throw new TemplateException(template, display, p.Name, "not a node field (name, active, layer, tag, rect, transform, components, children)");
        count++;
        byPath.TryAdd(node.Path, node);

        if (json.TryGetProperty("active", out var a))
            node.Active = a.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new TemplateException(template, display, "active", "expected true or false") };
        // TryGetInt32 fails on 1.5 and on numbers outside the int range, so both are reported here
        // instead of being rounded or wrapped.
        if (json.TryGetProperty("layer", out var l))
            node.Layer = l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var li) ? li : throw new TemplateException(template, display, "layer", "expected a whole number");
        if (json.TryGetProperty("tag", out var t))
            node.Tag = t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new TemplateException(template, display, "tag", "expected a text");

        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new TemplateException(template, display, "components", "expected an array");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var field = $"components[{i}].type";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
                    throw new TemplateException(template, display, field, "each component needs a \"type\"");
                var typeName = typeJson.GetString()!;
                var type = ComponentRegistry.Find(typeName) ?? throw new TemplateException(template, display, field, $"unknown component type \"{typeName}\"");
                // One spec is added per array entry, in array order, and a bad entry throws
                // instead of being skipped. Fill relies on this when it takes node.Components[i]
                // for entry i.
                node.Components.Add(new ComponentSpec(type, typeName));
                i++;
            }
        }
        bool hasRect = json.TryGetProperty("rect", out _), hasTransform = json.TryGetProperty("transform", out _);
        if (hasRect && hasTransform) throw new TemplateException(template, display, "rect", "a node has either a rect or a transform, not both");
        // An explicit "rect" or "transform" decides. With neither, the node is a rect if its
        // parent is one or if a component requires a RectTransform. A bare child of a rect node is
        // therefore a rect, while the same child with a "transform" is plain. This must come after
        // the components are read and before the children are, since children look at their
        // parent's IsRect.
        node.IsRect = hasRect || (!hasTransform && (parent?.IsRect == true || node.Components.Any(c => NeedsRect(c.Type))));

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new TemplateException(template, display, "children", "expected an array");
            foreach (var c in children.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) throw new TemplateException(template, display, "children", "each child must be an object");
                // The empty fallback name is not used for a child, because Shape throws when a
                // node with a parent has no name.
                node.Children.Add(Shape(c, template, node, byPath, ref count, ""));
            }
        }
        return node;
    }

    /// <summary>
    /// Follows requirements through other components: if A requires B and B requires RectTransform,
    /// A needs a rect as well. Inherited attributes count, and the check against the type itself
    /// stops a component that requires its own type from recursing.
    /// </summary>
    private static bool NeedsRect(Type type) =>
        type.GetCustomAttributes<RequireComponentAttribute>(true).Any(a => a.Types.Any(t => t == typeof(RectTransform) || (typeof(Component).IsAssignableFrom(t) && t != type && NeedsRect(t))));

    private static string Describe(Node? parent, string name) => parent is null ? name : parent.DisplayPath + "/" + name;

    /// <summary>
    /// Finds the node a reference means and returns its path from the root, or null if there is no
    /// such node or it cannot supply the type. Outer slashes are ignored.
    /// </summary>
    private static string? ResolveReference(Node root, Dictionary<string, Node> byPath, string path, Type type)
    {
        var trimmed = path.Trim('/');
        Node? node = trimmed is "" or "." ? root : byPath.GetValueOrDefault(trimmed);
        // The path may also start with the root's name. With root "Panel", "Panel/Slider/Fill" is
        // not found as it stands, so "Panel/" is cut off and "Slider/Fill" is looked up. Paths
        // from the root are tried first, so a child that shares the root's name wins over the
        // root.
        if (node is null && trimmed.StartsWith(root.Name + "/", StringComparison.Ordinal)) node = byPath.GetValueOrDefault(trimmed[(root.Name.Length + 1)..]);
        if (node is null && trimmed == root.Name) node = root;
        if (node is null) return null;
        // Any node can supply its object or its transform, so no component check is needed.
        if (type == typeof(SceneObject) || type == typeof(Transform)) return node.Path;
        if (type == typeof(RectTransform)) return node.IsRect ? node.Path : null;
        // A component that is only required by a listed one counts too, so a template can refer to
        // it without listing it.
        foreach (var c in node.Components)
            if (type.IsAssignableFrom(c.Type) || Requires(c.Type, type)) return node.Path;
        return null;
    }

    /// <summary>
    /// True when owner requires a component usable as wanted, directly or through the requirements
    /// of what it requires. A required subclass satisfies a wanted base class.
    /// </summary>
    private static bool Requires(Type owner, Type wanted) =>
        owner.GetCustomAttributes<RequireComponentAttribute>(true).Any(a => a.Types.Any(t => wanted.IsAssignableFrom(t) || (t != owner && typeof(Component).IsAssignableFrom(t) && Requires(t, wanted))));

    // ---- second pass: values ----

    private static void Fill(Node node, JsonElement json, ValueConverter converter, string template)
    {
        // Shape has already checked that components and children are arrays of objects, so this
        // pass enumerates them without testing again.
        var display = node.DisplayPath;
        if (json.TryGetProperty("rect", out var rect)) node.Placement = Placement(rect, converter, template, display, "rect", isRect: true);
        else if (json.TryGetProperty("transform", out var tr)) node.Placement = Placement(tr, converter, template, display, "transform", isRect: false);

        if (json.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var shape = node.Components[i];
                foreach (var p in c.EnumerateObject())
                {
                    // Shape has already used this key to pick the component type.
                    if (p.Name == "type") continue;
                    if (p.Name == "enabled")
                    {
                        shape.Enabled = p.Value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new TemplateException(template, display, $"{shape.TypeName}.enabled", "expected true or false") };
                        continue;
                    }
                    // The escape is removed only after the comparisons with "type" and "enabled",
                    // so "$enabled" gets past them and is looked up as the member "enabled". One
                    // "$" is removed, no more.
                    var fieldName = p.Name.StartsWith(FieldEscape) ? p.Name[1..] : p.Name;
                    var member = MemberAccess.Find(shape.Type, fieldName)
                        ?? throw new TemplateException(template, display, $"{shape.TypeName}.{p.Name}", $"{shape.TypeName} has no settable field \"{fieldName}\"");
                    // Converted once here, then made into a value for each instance. The converter
                    // reports bad input as a FormatException without a location, so the template,
                    // node and field are added here. Fields keep their JSON order, and if a key is
                    // repeated the later value is set last and stands.
                    try { shape.Fields.Add((member, converter.Convert(p.Value, member.Type))); }
                    catch (FormatException e) { throw new TemplateException(template, display, $"{shape.TypeName}.{p.Name}", e.Message, e); }
                }
                i++;
            }
        }
        if (json.TryGetProperty("children", out var children))
        {
            int i = 0;
            foreach (var c in children.EnumerateArray()) Fill(node.Children[i++], c, converter, template);
        }
    }

    /// <summary>
    /// These types must match the casts in Apply, which unboxes each value to exactly this type. A
    /// new key needs an entry here and a case there.
    /// </summary>
    private static readonly Dictionary<string, Type> s_rectKeys = new()
    {
        ["anchorMin"] = typeof(Vector2), ["anchorMax"] = typeof(Vector2), ["pivot"] = typeof(Vector2),
        ["anchoredPosition"] = typeof(Vector2), ["sizeDelta"] = typeof(Vector2), ["offsetMin"] = typeof(Vector2),
        ["offsetMax"] = typeof(Vector2), ["rotation"] = typeof(Quaternion), ["scale"] = typeof(Vector3), ["z"] = typeof(float),
    };

    private static readonly Dictionary<string, Type> s_transformKeys = new()
    {
        ["position"] = typeof(Vector3), ["rotation"] = typeof(Quaternion), ["scale"] = typeof(Vector3),
    };

    /// <summary>
    /// Converts a "rect" or "transform" object into key and value pairs, kept in JSON order because
    /// Apply assigns them in that order.
    /// </summary>
    private static List<(string Key, object Value)> Placement(JsonElement json, ValueConverter converter, string template, string node, string what, bool isRect)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new TemplateException(template, node, what, "expected an object");
        var keys = isRect ? s_rectKeys : s_transformKeys;
        var list = new List<(string, object)>();
        foreach (var p in json.EnumerateObject())
        {
            if (!keys.TryGetValue(p.Name, out var type))
                throw new TemplateException(template, node, $"{what}.{p.Name}", $"not a {what} field ({string.Join(", ", keys.Keys)})");
            // Placement is applied without an InstanceContext, so each of these types has to
            // convert to a Constant. The cast fails for a value that must be made per instance.
            try { list.Add((p.Name, ((FieldValue.Constant)converter.Convert(p.Value, type)).Value!)); }
            catch (FormatException e) { throw new TemplateException(template, node, $"{what}.{p.Name}", e.Message, e); }
        }
        return list;
    }

    // ---- instantiation ----

    /// <summary>
    /// Builds one instance under <paramref name="parent"/> (a scene root when null). Every field is
    /// set before any component of the instance wakes, so Awake and OnEnable see a complete tree.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var context = new InstanceContext();
        var made = new List<(Component Component, ComponentSpec Shape)>(NodeCount * 2);
        var root = SceneObject.Create(_root.Name, parent, _root.IsRect);
        root.SetActive(false); // nothing wakes until the whole tree is filled in
        try
        {
            Build(_root, root, context, made);
            // Fields wait until Build has finished, because a node reference may point to any node
            // of the instance, including one created after the component that holds it.
            foreach (var (component, shape) in made)
            {
                foreach (var (member, value) in shape.Fields) member.Set(component, value.Make(context));
                // Set after the fields, so a false "enabled" key has the last word. When it is
                // true or left out, Enabled is not touched.
                if (!shape.Enabled) component.Enabled = false;
            }
        }
        catch
        {
            // The half-built tree is removed while its root is still inactive, so a failed call
            // leaves no instance under the parent.
            SceneObject.DestroyImmediate(root);
            throw;
        }
        // A root marked inactive in the template is returned inactive, and its components wait for
        // the caller to activate it.
        if (_root.Active) root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Creates the objects depth first, each parent before its children, and adds every component
    /// to made with its spec. Field values are left to Instantiate.
    /// </summary>
    private static void Build(Node node, SceneObject obj, InstanceContext context, List<(Component, ComponentSpec)> made)
    {
        context.Add(node.Path, obj);
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        if (node.Placement is { } placement) Apply(obj.Transform, placement);
        foreach (var shape in node.Components) made.Add((obj.AddComponent(shape.Type), shape));
        foreach (var child in node.Children)
        {
            var c = SceneObject.Create(child.Name, obj.Transform, child.IsRect);
            // Only the node's own flag is set here. The inactive root already holds the whole tree
            // back, and this child stays off when the root is switched on.
            if (!child.Active) c.SetActive(false);
            Build(child, c, context, made);
        }
    }

    private static void Apply(Transform t, List<(string Key, object Value)> placement)
    {
        // Null for a plain transform. The rect-only cases can still use it, because their keys are
        // accepted only in a "rect", and a node with a "rect" is created with a RectTransform.
        var rt = t as RectTransform;
        foreach (var (key, value) in placement)
        {
            switch (key)
            {
                case "anchorMin": rt!.AnchorMin = (Vector2)value; break;
                case "anchorMax": rt!.AnchorMax = (Vector2)value; break;
                case "pivot": rt!.Pivot = (Vector2)value; break;
                case "anchoredPosition": rt!.AnchoredPosition = (Vector2)value; break;
                case "sizeDelta": rt!.SizeDelta = (Vector2)value; break;
                case "offsetMin": rt!.OffsetMin = (Vector2)value; break;
                case "offsetMax": rt!.OffsetMax = (Vector2)value; break;
                // Replaces the depth alone: a local position of (10, 20, 0) with "z": 5 becomes
                // (10, 20, 5).
                case "z": var p = t.LocalPosition; t.LocalPosition = p with { Z = (float)value }; break;
                case "position": t.LocalPosition = (Vector3)value; break;
                case "rotation": t.LocalRotation = (Quaternion)value; break;
                case "scale": t.LocalScale = (Vector3)value; break;
            }
        }
    }

    /// <summary>
    /// A loaded node, shared by all instances and not written to after Fill. For Fill inside Slider
    /// under the root Panel, Path is "Slider/Fill" and DisplayPath is "Panel/Slider/Fill".
    /// </summary>
    private sealed class Node(string name, Node? parent)
    {
        public string Name { get; } = name;
        public Node? Parent { get; } = parent;

        /// <summary>Path from the root, "" for the root itself (what node references use).</summary>
        public string Path { get; } = parent is null ? "" : parent.Path.Length == 0 ? name : parent.Path + "/" + name;

        /// <summary>Path with the root's name in front (what errors show).</summary>
        public string DisplayPath => Parent is null ? Name : Parent.DisplayPath + "/" + Name;

        /// <summary>
        /// The initial values here and below are what a node gets when its JSON leaves the key out:
        /// active, layer 0 and the tag "Untagged".
        /// </summary>
        public bool Active { get; set; } = true;
        public int Layer { get; set; }
        public string Tag { get; set; } = "Untagged";
        public bool IsRect { get; set; }
        /// <summary>
        /// Null when the node has neither "rect" nor "transform"; Build then leaves the transform
        /// as it was created.
        /// </summary>
        public List<(string Key, object Value)>? Placement { get; set; }
        public List<ComponentSpec> Components { get; } = new();
        public List<Node> Children { get; } = new();
    }

    private sealed class ComponentSpec(Type type, string typeName)
    {
        public Type Type { get; } = type;
        /// <summary>
        /// The name as written in the template, kept for error messages; it can differ from the
        /// class name when the type was registered under another one.
        /// </summary>
        public string TypeName { get; } = typeName;
        public bool Enabled { get; set; } = true;
        public List<(MemberAccess, FieldValue)> Fields { get; } = new();
    }

    /// <summary>
    /// Notes each asset path the converter asks for, then passes the request on.
    /// </summary>
    private sealed class RecordingResolver(IAssetResolver? inner, List<string> paths) : IAssetResolver
    {
        public Asset? Resolve(string objectPath, Type assetType)
        {
            // Recorded before resolving, so AssetPaths lists a path even when there is no inner
            // resolver or it returns null. Each path appears once, in order of first use.
            if (!paths.Contains(objectPath)) paths.Add(objectPath);
            return inner?.Resolve(objectPath, assetType);
        }
    }
}

/*
 * Finds the script-facing types, surface types and extension classes of a compilation and
 * generates two sources from them: the Lua bindings and the API description. Initialize wires the
 * inputs, and Execute runs a fresh Collector over them in a fixed order: facing types, surface
 * types, extensions, then base resolution. Each step relies on the bindings the earlier ones left
 * in _byType, and where names collide the member added first stays. The finished bindings go to
 * Emitter and ApiDescriber.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Qmx.Scripting.Generator;

/// <summary>
/// Emits, for the assembly being compiled, the Lua bindings of every script-facing class and
/// member and of every type named by <c>[assembly: ScriptFacingType(typeof(T))]</c>, plus the
/// assembly's <c>ScriptBindings</c> registrar. Calls go straight from Lua to the C# member: each
/// bound name is an <c>[UnmanagedCallersOnly]</c> function that converts its arguments, calls, and
/// pushes the result; nothing on that path uses reflection.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ScriptBindingGenerator : IIncrementalGenerator
{
    /// <summary>
    /// As an error this fails the build. For members it is reported only where they were asked for
    /// by attribute (strict); the same member on a surface type is left out silently.
    /// </summary>
    private static readonly DiagnosticDescriptor Unsupported = new(
        "QMXS001", "Member cannot be bound for scripts",
        "'{0}' cannot be bound for scripts: {1}; mark it [ScriptHidden] or change its signature",
        "Scripting", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Covers a method against a field or property, or two of the latter. Two methods under one
    /// name are overloads and do not clash.
    /// </summary>
    private static readonly DiagnosticDescriptor NameClash = new(
        "QMXS002", "Two script-facing members share a name",
        "'{0}' is bound under the name '{1}', which another member of '{2}' already uses",
        "Scripting", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor BadType = new(
        "QMXS003", "Type cannot be bound for scripts",
        "'{0}' cannot be bound for scripts: {1}",
        "Scripting", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Yields the type to bind: the marked type itself, or the type around a marked member.
        // Fields match as VariableDeclaratorSyntax because the attribute's target symbol belongs
        // to the declarator, not to the whole field declaration. A type with three marked members
        // therefore turns up three times, and Execute removes the duplicates.
        var marked = context.SyntaxProvider.ForAttributeWithMetadataName(
                Symbols.ScriptFacing,
                static (node, _) => node is TypeDeclarationSyntax or MethodDeclarationSyntax or PropertyDeclarationSyntax or VariableDeclaratorSyntax,
                static (ctx, _) => ctx.TargetSymbol is INamedTypeSymbol t ? t : ctx.TargetSymbol.ContainingType)
            .Where(static t => t is not null)
            .Collect();
        var extensions = context.SyntaxProvider.ForAttributeWithMetadataName(
                Symbols.ScriptExtensions,
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, _) => (INamedTypeSymbol)ctx.TargetSymbol)
            .Collect();
        var rootNamespace = context.AnalyzerConfigOptionsProvider.Select(static (o, _) =>
            o.GlobalOptions.TryGetValue("build_property.RootNamespace", out var ns) ? ns : null);
        // Combine nests pairs, giving (((compilation, marked), extensions), rootNamespace); that
        // is why the compilation is reached by Left three times. A new input added at the end
        // pushes the others one Left deeper. Since the compilation itself is an input, Execute
        // runs again whenever it changes.
        var input = context.CompilationProvider.Combine(marked).Combine(extensions).Combine(rootNamespace);
        context.RegisterSourceOutput(input, static (spc, data) =>
            Execute(spc, data.Left.Left.Left, data.Left.Left.Right, data.Left.Right, data.Right));
    }

    private static void Execute(SourceProductionContext spc, Compilation compilation, ImmutableArray<INamedTypeSymbol> marked,
        ImmutableArray<INamedTypeSymbol> extensions, string? rootNamespace)
    {
        if (compilation.GetTypeByMetadataName("Qmx.Scripting.LuaHost") is null)
            return; // not an assembly that can host bindings
        var collector = new Collector(compilation, spc);
        // Sorting by name keeps the output independent of the order in which the syntax was found.
        // Facing types go first so that the base walk in AddSurfaceType can already see those that
        // are object types.
        foreach (var type in marked.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default).OrderBy(t => t.ToDisplayString()))
            collector.AddFacingType(type);
        foreach (var attribute in compilation.Assembly.GetAttributes())
            if (attribute.AttributeClass?.ToDisplayString() == Symbols.ScriptFacingType)
                collector.AddSurfaceType(attribute);
        // Must follow both loops above: an extension method is accepted only if its target is
        // already bound as an object type.
        foreach (var type in extensions.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default).OrderBy(t => t.ToDisplayString()))
            collector.AddExtensions(type);
        // Must come last, since any earlier step may still turn a type into an object type, and
        // Bindings sorts by the Depth set here.
        collector.ResolveBases();

        // A root namespace from the build is used as it stands; only the assembly name used in its
        // place is sanitized.
        string ns = string.IsNullOrWhiteSpace(rootNamespace) ? Sanitize(compilation.AssemblyName ?? "Bindings") : rootNamespace!;
        string source = Emitter.Emit(collector.Bindings, ns, compilation.AssemblyName ?? ns);
        spc.AddSource("ScriptBindings.g.cs", SourceText.From(source, Encoding.UTF8));
        string description = ApiDescriber.Describe(collector.Bindings, collector.BoundNames());
        spc.AddSource("ScriptApiDescription.g.cs", SourceText.From(Emitter.EmitDescription(description, ns), Encoding.UTF8));
    }

    /// <summary>
    /// Makes each dotted part a valid identifier on its own, so "my-app.2d" becomes "my_app._2d"
    /// and an empty part becomes "_".
    /// </summary>
    private static string Sanitize(string name)
    {
        var parts = name.Split('.').Select(p =>
        {
            var sb = new StringBuilder();
            foreach (char ch in p)
                sb.Append(char.IsLetterOrDigit(ch) || ch == '_' ? ch : '_');
            if (sb.Length == 0 || char.IsDigit(sb[0]))
                sb.Insert(0, '_');
            return sb.ToString();
        });
        return string.Join(".", parts);
    }

    /// <summary>Walks the marked types and the surface types into bindings.</summary>
    private sealed class Collector
    {
        private readonly Compilation _compilation;
        private readonly SourceProductionContext _spc;
        /// <summary>
        /// Keyed with SymbolEqualityComparer, so lookups go by symbol equality and ignore nullable
        /// annotations. An entry may be a type with static members only; IsObjectType tells whether
        /// scripts see its objects.
        /// </summary>
        private readonly Dictionary<ISymbol, TypeBinding> _byType = new(SymbolEqualityComparer.Default);
        /// <summary>
        /// Types bound by referenced assemblies, with their Lua names. They end the base walk and
        /// can serve as BaseLuaName, but are not emitted again here.
        /// </summary>
        private readonly Dictionary<ISymbol, string> _referencedBound = new(SymbolEqualityComparer.Default);

        public Collector(Compilation compilation, SourceProductionContext spc)
        {
            _compilation = compilation;
            _spc = spc;
            foreach (var assembly in compilation.SourceModule.ReferencedAssemblySymbols)
            {
                foreach (var a in assembly.GetAttributes())
                {
                    string? name = a.AttributeClass?.ToDisplayString();
                    // Both attributes carry the type as first argument. ScriptBoundType may give
                    // the Lua name as its second argument, ScriptFacingType as the named argument
                    // Name; without either, the type's own name is used. If a type is named more
                    // than once, the last entry read stays.
                    if ((name == Symbols.ScriptBoundType || name == Symbols.ScriptFacingType) &&
                        a.ConstructorArguments.Length >= 1 && a.ConstructorArguments[0].Value is INamedTypeSymbol t)
                    {
                        string lua = name == Symbols.ScriptBoundType && a.ConstructorArguments.Length > 1 && a.ConstructorArguments[1].Value is string s
                            ? s
                            : Symbols.NamedString(a, "Name") ?? t.Name;
                        _referencedBound[t] = lua;
                    }
                }
            }
        }

        /// <summary>
        /// Lists a base class before the classes derived from it, because a derived class is always
        /// deeper. The ordinal name order settles ties the same way on every machine. Depth is 0
        /// until ResolveBases has run, so read this only afterwards.
        /// </summary>
        public List<TypeBinding> Bindings => _byType.Values
            .OrderBy(b => b.Depth)
            .ThenBy(b => b.LuaName, System.StringComparer.Ordinal)
            .ToList();

        /// <summary>The Lua name of every type scripts see as userdata, here or in a referenced assembly.</summary>
        public IReadOnlyDictionary<ISymbol, string> BoundNames()
        {
            // Starts from a copy so that _referencedBound stays unchanged; a type bound here
            // replaces the name given by a referenced assembly. Types with static members only are
            // left out, as scripts never hold objects of them.
            var names = new Dictionary<ISymbol, string>(_referencedBound, SymbolEqualityComparer.Default);
            foreach (var b in _byType.Values)
                if (b.IsObjectType)
                    names[b.Type] = b.LuaName;
            return names;
        }

        public void AddFacingType(INamedTypeSymbol type)
        {
            if (!IsAccessible(type))
            {
                Report(BadType, type, type.ToDisplayString(), "it must be public or internal, and so must the types around it");
                return;
            }
            // Roslyn also counts a type nested in a generic one as generic, so that is refused
            // here too.
            if (type.IsGenericType)
            {
                Report(BadType, type, type.ToDisplayString(), "generic types cannot be script-facing");
                return;
            }
            var classAttribute = Symbols.Find(type, Symbols.ScriptFacing);
            bool classMarked = classAttribute is not null;
            // The binding is created even if no member follows; such a type stays IsEmpty.
            var binding = GetOrAdd(type, (classAttribute is null ? null : Symbols.NamedString(classAttribute, "Name")) ?? type.Name);
            foreach (var member in type.GetMembers())
            {
                if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared || Symbols.Has(member, Symbols.ScriptHidden))
                    continue;
                bool memberMarked = Symbols.Has(member, Symbols.ScriptFacing);
                // Marking the class exposes its public static members only. An instance member
                // needs the attribute itself, whether or not the class has it.
                if (!(memberMarked || (classMarked && member.IsStatic)))
                    continue;
                if (!member.IsStatic && type.IsValueType)
                {
                    Report(Unsupported, member, Display(member), "instance members of structs cannot be bound");
                    continue;
                }
                AddMember(binding, member, strict: true);
            }
        }

        public void AddSurfaceType(AttributeData attribute)
        {
            if (attribute.ConstructorArguments.Length < 1 || attribute.ConstructorArguments[0].Value is not INamedTypeSymbol type)
                return;
            // Tells typeof(List<>), which is open and refused, from typeof(List<int>), which is
            // closed and accepted.
            bool open = type.IsUnboundGenericType || type.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter);
            if (type.IsValueType || open || !IsAccessible(type))
            {
                Report(BadType, type, type.ToDisplayString(), "only accessible classes and interfaces (generic ones closed) can be script-facing types");
                return;
            }
            var hidden = new HashSet<string>(Symbols.NamedStrings(attribute, "Hidden"));
            var only = new HashSet<string>(Symbols.NamedStrings(attribute, "Only"));
            // Keeps closed forms of one generic type apart: List<int> becomes "List_Int32" and
            // Dictionary<string, int> "Dictionary_String_Int32".
            string defaultName = type.IsGenericType ? type.Name + "_" + string.Join("_", type.TypeArguments.Select(a => a.Name)) : type.Name;
            var binding = GetOrAdd(type, Symbols.NamedString(attribute, "Name") ?? defaultName);
            // Set even if no member gets bound, so that scripts can still receive and pass on
            // objects of this type.
            binding.IsObjectType = true;
            // Hidden and Only hold C# names, not Lua names, and apply to all overloads of a name.
            // Hidden wins over Only, and an empty Only lets everything through. Constructors are
            // named ".ctor" here, so a non-empty Only without that entry leaves them out.
            bool Wanted(ISymbol m) => !hidden.Contains(m.Name) && (only.Count == 0 || only.Contains(m.Name)) &&
                                      m.DeclaredAccessibility == Accessibility.Public && !m.IsImplicitlyDeclared &&
                                      !Symbols.Has(m, Symbols.ScriptHidden) && !IsObsolete(m);

            // Statics and constructors of the type itself.
            foreach (var member in type.GetMembers())
            {
                if (!Wanted(member))
                    continue;
                if (member.IsStatic)
                    AddMember(binding, member, strict: false);
                else if (member is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor && !type.IsAbstract && type.TypeKind == TypeKind.Class && !IsComponent(type))
                    AddConstructor(binding, ctor);
            }
            // Instance members of the type and of its bases up to the next bound one.
            var seen = new HashSet<string>();
            // Holds the base versions of overrides already handled, so that the walk does not
            // offer the same member again when it reaches the base class.
            var overridden = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
            for (INamedTypeSymbol? t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                // Members from here up belong to the bound base, which ResolveBases later records
                // as BaseLuaName. Going on would bind them a second time on this type.
                if (!SymbolEqualityComparer.Default.Equals(t, type) && (IsBoundHere(t) || _referencedBound.ContainsKey(t)))
                    break;
                foreach (var member in t.GetMembers())
                {
                    if (member.IsStatic || !Wanted(member) || overridden.Contains(member))
                        continue;
                    if (member is IMethodSymbol { OverriddenMethod: { } om })
                        overridden.Add(om);
                    if (member is IPropertySymbol { OverriddenProperty: { } op })
                        overridden.Add(op);
                    if (member is IPropertySymbol or IFieldSymbol)
                    {
                        // The walk runs from derived to base, so a property or field that hides
                        // one of the same name is met first and stays. Methods are not filtered
                        // here, because they may be overloads; AddForm compares their parameters
                        // instead.
                        if (!seen.Add(member.Name))
                            continue;
                    }
                    AddMember(binding, member, strict: false);
                }
            }
        }

        /// <summary>Components come from AddComponent on their object, never from a constructor.</summary>
        private static bool IsComponent(INamedTypeSymbol type)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (t.ToDisplayString() == "Qmx.Engine.Component")
                    return true;
            return false;
        }

        /// <summary>
        /// A binding with static members only does not count, as it has no instance members for a
        /// derived type to build on.
        /// </summary>
        private bool IsBoundHere(INamedTypeSymbol t) => _byType.TryGetValue(t, out var b) && b.IsObjectType;

        private static bool IsObsolete(ISymbol m) => m.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute");

        private TypeBinding GetOrAdd(INamedTypeSymbol type, string luaName)
        {
            // The first caller's name stays: for a type that is both facing and surface, the name
            // given in the later call is ignored.
            if (!_byType.TryGetValue(type, out var binding))
            {
                binding = new TypeBinding { Type = type, LuaName = luaName };
                _byType.Add(type, binding);
            }
            return binding;
        }

        public void ResolveBases()
        {
            foreach (var binding in _byType.Values)
            {
                int depth = 0;
                // Counts all base classes, bound or not. A class directly under object gets 1, a
                // class derived from it 2, and an interface stays at 0.
                for (var t = binding.Type.BaseType; t is not null; t = t.BaseType)
                    depth++;
                binding.Depth = depth;
                if (!binding.IsObjectType)
                    continue;
                // Takes the nearest bound ancestor and skips unbound ones in between: with C : B :
                // A and only A bound, C gets A's name.
                for (var t = binding.Type.BaseType; t is not null; t = t.BaseType)
                {
                    if (_byType.TryGetValue(t, out var b) && b.IsObjectType)
                    {
                        binding.BaseLuaName = b.LuaName;
                        break;
                    }
                    if (_referencedBound.TryGetValue(t, out var name))
                    {
                        binding.BaseLuaName = name;
                        break;
                    }
                }
            }
        }

        /// <summary>
        /// Sorts a member into the binding by its kind; kinds without a case, such as nested types
        /// and events, are passed over. With strict, a member that has no Lua form is reported,
        /// otherwise it is left out silently.
        /// </summary>
        private void AddMember(TypeBinding binding, ISymbol member, bool strict)
        {
            string luaName = Symbols.LuaName(member);
            switch (member)
            {
                case IMethodSymbol method:
                {
                    // Property accessors, operators and constructors are also method symbols;
                    // properties have their own case below, and constructors go through
                    // AddConstructor.
                    if (method.MethodKind != MethodKind.Ordinary)
                        return;
                    // The "or" belongs to the name pattern, so the instance check holds for all
                    // four names. They are skipped without a diagnostic, even when strict.
                    if (!method.IsStatic && method.Name is "ToString" or "Equals" or "GetHashCode" or "GetType")
                        return;
                    var form = MakeForm(method, out string? why);
                    if (form is null)
                    {
                        if (strict) Report(Unsupported, method, Display(method), why!);
                        return;
                    }
                    AddForm(binding, method, form, luaName, !method.IsStatic, strict);
                    return;
                }
                case IPropertySymbol property:
                {
                    if (property.IsIndexer)
                        return;
                    var conv = Conversion.Classify(property.Type, _compilation);
                    if (conv is null || property.ReturnsByRef || property.ReturnsByRefReadonly)
                    {
                        if (strict) Report(Unsupported, property, Display(property), $"its type {property.Type.ToDisplayString()} has no Lua form");
                        return;
                    }
                    // Only public accessors count, so a property with a private setter is
                    // read-only for scripts. An init setter does not count as writable, since C#
                    // allows it only while the object is being created.
                    AddAccessor(binding, new Accessor
                    {
                        LuaName = luaName,
                        Symbol = property,
                        Conversion = conv,
                        IsInstance = !property.IsStatic,
                        CanRead = property.GetMethod is { DeclaredAccessibility: Accessibility.Public },
                        CanWrite = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false },
                    }, strict);
                    return;
                }
                case IFieldSymbol field:
                {
                    var conv = Conversion.Classify(field.Type, _compilation);
                    if (conv is null)
                    {
                        if (strict) Report(Unsupported, field, Display(field), $"its type {field.Type.ToDisplayString()} has no Lua form");
                        return;
                    }
                    // Roslyn reports a const field as static, so constants land among the static
                    // accessors.
                    AddAccessor(binding, new Accessor
                    {
                        LuaName = luaName,
                        Symbol = field,
                        Conversion = conv,
                        IsInstance = !field.IsStatic,
                        CanRead = true,
                        CanWrite = !field.IsReadOnly && !field.IsConst,
                        IsConst = field.IsConst,
                    }, strict);
                    return;
                }
            }
        }

        private void AddForm(TypeBinding binding, IMethodSymbol method, Form form, string luaName, bool instance, bool strict)
        {
            // An extension method comes in with instance set although C# declares it static, so
            // the flag decides here and not method.IsStatic.
            if (instance)
                binding.IsObjectType = true;
            var groups = instance ? binding.Methods : binding.Statics;
            var accessors = instance ? binding.InstanceAccessors : binding.StaticAccessors;
            // Static and instance names are kept apart, so a static and an instance member may
            // share a name. Within one side, a name is either an accessor or a method group.
            if (accessors.Any(a => a.LuaName == luaName))
            {
                if (strict) Report(NameClash, method, Display(method), luaName, binding.Type.Name);
                return;
            }
            var group = groups.FirstOrDefault(g => g.LuaName == luaName);
            if (group is null)
            {
                group = new MethodGroup { LuaName = luaName, IsInstance = instance };
                groups.Add(group);
            }
            if (group.Forms.Any(f => SameShape(f, form)))
                return; // a hiding overload of a base method: the derived one is already in
            group.Forms.Add(form);
        }

        /// <summary>
        /// The public extension methods of a <c>[ScriptExtensions]</c> class become methods of the type
        /// they extend, which must be an object type bound in this assembly.
        /// </summary>
        public void AddExtensions(INamedTypeSymbol type)
        {
            foreach (var method in type.GetMembers().OfType<IMethodSymbol>())
            {
                if (!method.IsExtensionMethod || method.DeclaredAccessibility != Accessibility.Public || Symbols.Has(method, Symbols.ScriptHidden))
                    continue;
                if (method.Parameters[0].Type is not INamedTypeSymbol target || !_byType.TryGetValue(target, out var binding) || !binding.IsObjectType)
                {
                    Report(Unsupported, method, Display(method), "it extends a type that is not bound for scripts in this assembly");
                    continue;
                }
                // Skips the "this" parameter, which the call fills with the object itself, so
                // Params and Required count only what the script passes.
                var form = MakeForm(method, out string? why, skip: 1);
                if (form is null)
                {
                    Report(Unsupported, method, Display(method), why!);
                    continue;
                }
                AddForm(binding, method, form, Symbols.LuaName(method), instance: true, strict: true);
            }
        }

        private void AddAccessor(TypeBinding binding, Accessor accessor, bool strict)
        {
            var accessors = accessor.IsInstance ? binding.InstanceAccessors : binding.StaticAccessors;
            var groups = accessor.IsInstance ? binding.Methods : binding.Statics;
            // Unlike methods, accessors cannot be overloaded, so any earlier use of the name on
            // the same side is a clash. The check comes before IsObjectType is set, so a rejected
            // accessor leaves the binding unchanged.
            if (accessors.Any(a => a.LuaName == accessor.LuaName) || groups.Any(g => g.LuaName == accessor.LuaName))
            {
                if (strict) Report(NameClash, accessor.Symbol, Display(accessor.Symbol), accessor.LuaName, binding.Type.Name);
                return;
            }
            if (accessor.IsInstance)
                binding.IsObjectType = true;
            accessors.Add(accessor);
        }

        private void AddConstructor(TypeBinding binding, IMethodSymbol ctor)
        {
            // A constructor with an unsupported parameter is dropped without a diagnostic; the
            // others remain available as overloads of "New".
            var form = MakeForm(ctor, out _);
            if (form is null)
                return;
            var group = binding.Statics.FirstOrDefault(g => g.LuaName == "New");
            if (group is null)
            {
                group = new MethodGroup { LuaName = "New", IsConstructor = true };
                binding.Statics.Add(group);
            }
            group.Forms.Add(form);
        }

        /// <summary>
        /// Converts a signature into a Form, or returns null with the reason in why. Callers rely
        /// on why being set whenever the result is null.
        /// </summary>
        private Form? MakeForm(IMethodSymbol method, out string? why, int skip = 0)
        {
            why = null;
            if (method.IsGenericMethod)
            {
                why = "generic methods cannot be called from scripts";
                return null;
            }
            if (method.ReturnsByRef || method.ReturnsByRefReadonly)
            {
                why = "it returns by reference";
                return null;
            }
            var form = new Form { Method = method, Skip = skip };
            int required = 0;
            for (int i = skip; i < method.Parameters.Length; i++)
            {
                var p = method.Parameters[i];
                if (p.RefKind != RefKind.None)
                {
                    why = $"parameter '{p.Name}' is passed by reference";
                    return null;
                }
                var conv = Conversion.Classify(p.Type, _compilation);
                if (conv is null)
                {
                    why = $"parameter '{p.Name}' has the type {p.Type.ToDisplayString()}, which has no Lua form";
                    return null;
                }
                form.Params.Add(conv);
                // Ends up one past the last parameter that must be given. For f(int a, int b = 2,
                // params int[] c) only i = 0 counts, which gives 1; for an extension f(this T t,
                // int a) i = 1 gives 1 + 1 - 1 = 1.
                if (!p.HasExplicitDefaultValue && !p.IsParams)
                    required = i + 1 - skip;
            }
            form.Required = required;
            // A constructor's own return type is void in Roslyn, so the containing type stands as
            // the result. Void is allowed only for ordinary methods, where it means no result.
            var ret = method.MethodKind == MethodKind.Constructor
                ? Conversion.Classify(method.ContainingType, _compilation)
                : Conversion.Classify(method.ReturnType, _compilation, allowVoid: true);
            if (ret is null)
            {
                why = $"its result type {method.ReturnType.ToDisplayString()} has no Lua form";
                return null;
            }
            form.Return = ret;
            return form;
        }

        /// <summary>
        /// Compares the C# types of the script-visible parameters in order. Return types and
        /// defaults play no part, and the count check is needed because Zip stops at the shorter
        /// list.
        /// </summary>
        private static bool SameShape(Form a, Form b) =>
            a.Params.Count == b.Params.Count &&
            a.Params.Zip(b.Params, (x, y) => SymbolEqualityComparer.Default.Equals(x.Type, y.Type)).All(s => s);

        private static bool IsAccessible(INamedTypeSymbol type)
        {
            // A public class nested in a private one is out of reach for generated code, so each
            // surrounding type has to pass as well.
            for (INamedTypeSymbol? t = type; t is not null; t = t.ContainingType)
                if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal))
                    return false;
            return true;
        }

        private static string Display(ISymbol s) => s.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat);

        /// <summary>
        /// A symbol from a referenced assembly has no source location, so its diagnostic appears
        /// without a position.
        /// </summary>
        private void Report(DiagnosticDescriptor d, ISymbol at, params object[] args) =>
            _spc.ReportDiagnostic(Diagnostic.Create(d, at.Locations.FirstOrDefault(l => l.IsInSource) ?? Location.None, args));
    }
}

/*
 * Turns Conversions into C# source text for the generated bindings. Read appends the statements
 * that take one Lua stack slot into a local variable, and Push returns the statement that sends
 * one value back; both choose by Kind and recurse into Element for nested types. DefaultValue and
 * Escape produce literals for the same generated code. The emitted text calls runtime helpers by
 * full name and expects the enclosing generated method to have L and N in scope.
 */
using System.Globalization;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Qmx.Scripting.Generator;

/// <summary>The C# the bindings are made of: reading an argument, pushing a result.</summary>
internal static class CodeWriter
{
    /// <summary>
    /// These prefixes are pasted into the output; global:: keeps a namespace near the generated
    /// code from capturing the name.
    /// </summary>
    private const string A = "global::Qmx.Scripting.Binding.LuaArgs";
    private const string P = "global::Qmx.Scripting.Binding.LuaPush";
    private const string E = "global::Qmx.Scripting.Binding.EngineValues";

    /// <summary>Reads stack slot <paramref name="index"/> into a new variable, or returns an argument error.</summary>
    public static void Read(StringBuilder sb, string indent, Conversion c, string v, int position, string index)
    {
        // The position is written as a number, while index is pasted in as an expression. The
        // statement returns from the generated method, so that method must have a return type that
        // fits ArgError's result.
        string fail = $"return {A}.ArgError(L, N, {position}, {index}, \"{c.LuaTypeName}\");";
        // A variable declared by out var in an if condition stays in scope after the if, so each
        // emitted line both checks the argument and declares v for the code below. The name v, and
        // the names built from it with a suffix, must therefore be unique within the generated
        // method.
        switch (c.Kind)
        {
            case ConvKind.Boolean: sb.Append(indent).Append($"if (!{A}.TryBoolean(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Int32: sb.Append(indent).Append($"if (!{A}.TryInt32(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Int64: sb.Append(indent).Append($"if (!{A}.TryInt64(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.SmallInteger:
            {
                (string min, string max) = c.Type.SpecialType switch
                {
                    SpecialType.System_SByte => ("sbyte.MinValue", "sbyte.MaxValue"),
                    SpecialType.System_Byte => ("0", "byte.MaxValue"),
                    SpecialType.System_Int16 => ("short.MinValue", "short.MaxValue"),
                    SpecialType.System_UInt16 => ("0", "ushort.MaxValue"),
                    SpecialType.System_UInt32 => ("0", "uint.MaxValue"),
                    _ => ("0", "long.MaxValue"),
                };
                // The bounds are emitted as source text. For a byte named a0 they are 0 and
                // byte.MaxValue, and the value is first read into a0_wide. A ulong takes the
                // default arm, so its upper bound is long.MaxValue, the largest value the wide
                // variable can hold.
                sb.Append(indent).Append($"if (!{A}.TryInteger(L, {index}, {min}, {max}, out var {v}_wide)) {fail}\n");
                // The narrowing cast is unchecked and relies on the bounds passed to TryInteger
                // just before.
                sb.Append(indent).Append($"var {v} = unchecked(({c.TypeName}){v}_wide);\n");
                break;
            }
            case ConvKind.Single: sb.Append(indent).Append($"if (!{A}.TrySingle(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Double: sb.Append(indent).Append($"if (!{A}.TryNumber(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Char: sb.Append(indent).Append($"if (!{A}.TryChar(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.String: sb.Append(indent).Append($"if (!{A}.TryString(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Bytes: sb.Append(indent).Append($"if (!{A}.TryBytes(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Enum: sb.Append(indent).Append($"if (!{A}.TryEnum<{c.TypeName}>(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Vector2: sb.Append(indent).Append($"if (!{A}.TryVector2(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Vector3: sb.Append(indent).Append($"if (!{A}.TryVector3(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Vector4: sb.Append(indent).Append($"if (!{A}.TryVector4(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Quaternion: sb.Append(indent).Append($"if (!{A}.TryQuaternion(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Color: sb.Append(indent).Append($"if (!{E}.TryColor(L, {index}, out var {v})) {fail}\n"); break;
            // The element reader is pasted in as a member name, not as a call, so the helper
            // receives it as a value to use for the elements.
            case ConvKind.Array: sb.Append(indent).Append($"if (!{A}.TryArray(L, {index}, {c.Element!.ElementReader}, out var {v})) {fail}\n"); break;
            case ConvKind.List: sb.Append(indent).Append($"if (!{A}.TryList(L, {index}, {c.Element!.ElementReader}, out var {v})) {fail}\n"); break;
            case ConvKind.Function: sb.Append(indent).Append($"if (!{A}.TryFunction(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Table: sb.Append(indent).Append($"if (!{A}.TryTable(L, {index}, out var {v})) {fail}\n"); break;
            case ConvKind.Object: sb.Append(indent).Append($"if (!{A}.TryObject<{c.TypeName}>(L, {index}, out var {v})) {fail}\n"); break;
            // The result of TryAny is not tested, so this kind emits no argument error.
            case ConvKind.Any: sb.Append(indent).Append($"{A}.TryAny(L, {index}, out var {v});\n"); break;
            // For an int? named a0 this emits a0 = null, then a block that runs only when the slot
            // is not nil, reads a0_value as an int and assigns it to a0. The recursive call builds
            // its own error text, so a wrong argument is reported as "integer", not "integer or
            // nil".
            case ConvKind.Nullable:
                sb.Append(indent).Append($"{c.TypeName} {v} = null;\n");
                sb.Append(indent).Append($"if (!{A}.IsNil(L, {index}))\n").Append(indent).Append("{\n");
                Read(sb, indent + "    ", c.Element!, v + "_value", position, index);
                sb.Append(indent).Append($"    {v} = {v}_value;\n");
                sb.Append(indent).Append("}\n");
                break;
            case ConvKind.Delegate:
            {
                // The function is read into its own _fn variable, which the lambda captures. When
                // that variable is null the delegate is null too, so the C# callee sees a missing
                // callback instead of a lambda that fails when called.
                sb.Append(indent).Append($"if (!{A}.TryFunction(L, {index}, out var {v}_fn)) {fail}\n");
                sb.Append(indent).Append($"{c.TypeName} {v} = {v}_fn == null ? null : new {c.TypeName}({DelegateBody(c, v + "_fn")});\n");
                break;
            }
        }
    }

    /// <summary>
    /// Builds the lambda that forwards a C# delegate call to the script function. Action&lt;int,
    /// string&gt; gives (p0, p1) =&gt; fn.Call&lt;int, string&gt;(p0, p1), and Func&lt;int,
    /// bool&gt; gives (p0) =&gt; fn.Invoke&lt;int, bool&gt;(p0). Classify limits the parameters to
    /// four without a result and two with one, so raising those limits also needs Call or Invoke
    /// overloads with more type arguments.
    /// </summary>
    private static string DelegateBody(Conversion c, string fn)
    {
        var ps = c.InvokeParams!;
        var names = new StringBuilder();
        var types = new StringBuilder();
        for (int i = 0; i < ps.Count; i++)
        {
            if (i > 0) { names.Append(", "); types.Append(", "); }
            names.Append("p").Append(i);
            types.Append(ps[i].TypeName);
        }
        string args = names.ToString();
        if (c.InvokeReturn!.Kind == ConvKind.Void)
            return ps.Count == 0 ? $"() => {fn}.Call()" : $"({args}) => {fn}.Call<{types}>({args})";
        // The result type goes last, after the parameter types; with no parameters it stands
        // alone, which avoids a leading comma.
        string typeArgs = ps.Count == 0 ? c.InvokeReturn.TypeName : types + ", " + c.InvokeReturn.TypeName;
        return $"({args}) => {fn}.Invoke<{typeArgs}>({args})";
    }

    /// <summary>Pushes the value of <paramref name="expr"/> (one Lua value).</summary>
    public static string Push(Conversion c, string expr, string l = "L") => c.Kind switch
    {
        ConvKind.Boolean => $"{P}.Boolean({l}, {expr});",
        ConvKind.Int32 or ConvKind.Int64 => $"{P}.Integer({l}, {expr});",
        ConvKind.SmallInteger => $"{P}.Integer({l}, unchecked((long){expr}));",
        ConvKind.Single or ConvKind.Double => $"{P}.Number({l}, {expr});",
        ConvKind.Char => $"{P}.Char({l}, {expr});",
        ConvKind.String => $"{P}.String({l}, {expr});",
        ConvKind.Bytes => $"{P}.Bytes({l}, {expr});",
        ConvKind.Enum => $"{P}.Enum<{c.TypeName}>({l}, {expr});",
        ConvKind.Vector2 => $"{P}.Vector2({l}, {expr});",
        ConvKind.Vector3 => $"{P}.Vector3({l}, {expr});",
        ConvKind.Vector4 => $"{P}.Vector4({l}, {expr});",
        ConvKind.Quaternion => $"{P}.Quaternion({l}, {expr});",
        ConvKind.Color => $"{E}.PushColor({l}, {expr});",
        ConvKind.Array or ConvKind.List => $"{P}.Array<{c.Element!.TypeName}>({l}, {expr}, static (l, e) => {{ {Push(c.Element!, "e", "l")} }});",
        ConvKind.Function => $"{P}.Function({l}, {expr});",
        ConvKind.Table => $"{P}.Table({l}, {expr});",
        ConvKind.Object => $"{P}.Object({l}, {expr});",
        ConvKind.Nullable => $"{{ var nv = {expr}; if (nv.HasValue) {{ {Push(c.Element!, "nv.Value", l)} }} else {P}.Nil({l}); }}",
        _ => $"{P}.Any({l}, {expr});",
    };

    /// <summary>The C# literal of a parameter's default value.</summary>
    public static string DefaultValue(IParameterSymbol p)
    {
        // This must come first: a params parameter carries no explicit default, and reading
        // ExplicitDefaultValue without one throws. The cast expects the params type to be an
        // array.
        if (p.IsParams)
            return $"global::System.Array.Empty<{((IArrayTypeSymbol)p.Type).ElementType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)}>()";
        string type = p.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        // Throws when the parameter has no explicit default, so callers must pass only optional or
        // params parameters.
        object? value = p.ExplicitDefaultValue;
        // Null stands for a null reference as well as for the default of a struct, and
        // default(type) is valid for both. The invariant culture matters because a decimal comma
        // would turn 1.5 into two tokens.
        string literal = value switch
        {
            null => $"default({type})",
            bool b => b ? "true" : "false",
            string s => SymbolDisplay.FormatLiteral(s, true),
            char ch => SymbolDisplay.FormatLiteral(ch, true),
            float f => f.ToString("R", CultureInfo.InvariantCulture) + "f",
            double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
            decimal m => m.ToString(CultureInfo.InvariantCulture) + "m",
            _ => System.Convert.ToString(value, CultureInfo.InvariantCulture)!,
        };
        // An enum default arrives as its underlying number, so the cast restores the type. The
        // inner parentheses keep a negative value from being parsed as a subtraction, as in
        // (Mode)(-1).
        return value is null ? literal : $"({type})({literal})";
    }

    /// <summary>
    /// The result already includes the surrounding quotes, so the caller must not add its own.
    /// </summary>
    public static string Escape(string s) => SymbolDisplay.FormatLiteral(s, true);
}

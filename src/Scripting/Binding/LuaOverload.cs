using System.ComponentModel;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting.Binding;

/// <summary>The Lua shape a C# parameter accepts; decides how well an argument fits it.</summary>
public enum LuaParamKind
{
    Boolean,
    Integer,
    Number,
    String,
    Bytes,
    Table,
    Vector,
    Color,
    Function,
    Object,
    Any,
}

/// <summary>One parameter of a bound method, as overload choice sees it.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class LuaParam
{
    private readonly Func<object, bool>? _typeTest;

    public LuaParam(LuaParamKind kind, string typeName, bool nullable, Func<object, bool>? typeTest = null)
    {
        Kind = kind;
        TypeName = typeName;
        Nullable = nullable;
        _typeTest = typeTest;
    }

    public LuaParamKind Kind { get; }

    /// <summary>The name used in error messages ("integer", "string", "Transform").</summary>
    public string TypeName { get; }

    public bool Nullable { get; }

    /// <summary>0: does not fit; higher fits better (4 exact, less for conversions, 1 for nil).</summary>
    public unsafe int Score(IntPtr l, int index)
    {
        int t = lua_type(l, index);
        if (t is TypeNil or TypeNone)
            return Nullable || Kind == LuaParamKind.Any ? 1 : 0;
        switch (Kind)
        {
            case LuaParamKind.Boolean:
                return t == TypeBoolean ? 4 : 0;
            case LuaParamKind.Integer:
                if (t != TypeNumber) return 0;
                if (lua_isinteger(l, index) != 0) return 4;
                int ok;
                lua_tointegerx(l, index, &ok);
                return ok != 0 ? 2 : 0;
            case LuaParamKind.Number:
                if (t != TypeNumber) return 0;
                return lua_isinteger(l, index) != 0 ? 3 : 4;
            case LuaParamKind.String:
                return t == TypeString ? 4 : t == TypeNumber ? 1 : 0;
            case LuaParamKind.Bytes:
                return t == TypeString ? 4 : 0;
            case LuaParamKind.Table:
                return t == TypeTable ? 3 : 0;
            case LuaParamKind.Vector:
                return t != TypeTable ? 0 : LuaArgs.HasField(l, index, "x"u8) ? 4 : 2;
            case LuaParamKind.Color:
                return t != TypeTable ? 0 : LuaArgs.HasField(l, index, "r"u8) ? 4 : 2;
            case LuaParamKind.Function:
                return t == TypeFunction ? 4 : 0;
            case LuaParamKind.Object:
                if (t != TypeUserData) return 0;
                object? o = LuaHost.FromUpvalue(l).ObjectAt(l, index);
                return o is not null && (_typeTest is null || _typeTest(o)) ? 4 : 0;
            default:
                return 1;
        }
    }
}

/// <summary>One form of an overloaded method.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class LuaOverload
{
    public LuaOverload(int required, int firstIndex, params LuaParam[] parameters)
    {
        Required = required;
        FirstIndex = firstIndex;
        Parameters = parameters;
    }

    /// <summary>Parameters without a default value.</summary>
    public int Required { get; }

    /// <summary>Stack index of the first parameter: 1, or 2 after self.</summary>
    public int FirstIndex { get; }

    public LuaParam[] Parameters { get; }

    public string Describe() => string.Join(", ", Parameters.Select(p => p.TypeName));
}

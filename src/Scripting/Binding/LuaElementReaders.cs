using System.ComponentModel;
using System.Numerics;

namespace Qmx.Scripting.Binding;

/// <summary>Element readers for tables of objects and vectors. Used by the generated bindings.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class LuaElementReaders<T> where T : class
{
    public static readonly LuaElementReader<T?> Object = LuaArgs.TryObject;
}

[EditorBrowsable(EditorBrowsableState.Never)]
public static class LuaVectorReaders
{
    public static readonly LuaElementReader<Vector2> Vector2 = LuaArgs.TryVector2;
    public static readonly LuaElementReader<Vector3> Vector3 = LuaArgs.TryVector3;
}

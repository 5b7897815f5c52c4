/*
 * Supplies hand-maintained records for what exists only in Lua, so that these types appear in the
 * docs next to the bound C# classes. ApiDocsRenderer passes the text to ApiModel.Parse together
 * with the other descriptions, and classes of the same name are merged there. It is plain text, so
 * a change in the prelude reaches the docs only when the matching record here changes too. The
 * order of classes and members is free, since the parser sorts them, but a member record belongs
 * to the nearest class record above it.
 */
namespace Qmx.ApiDocs;

/// <summary>
/// What the script host's prelude (src/Scripting/Lua/prelude.lua) defines in Lua itself, described in
/// the generator's format: the value types and the looper.
/// </summary>
public static class PreludeDescription
{
    /// <summary>
    /// Columns are split at tabs and read by position, so an empty one must keep its tab. T holds
    /// name, kind, base, source, summary and documentation id; A holds scope, name, type, access,
    /// summary and id. F holds scope, name, return type, summary and id, then three columns per
    /// parameter: name, type and "1" if optional. Vector2's Dot thus splits into 12 parts, six
    /// before the parameters and two groups of three, while Identity stops at six and has none. An
    /// incomplete group is dropped without an error, and a summary can hold neither tab nor line
    /// break.
    /// </summary>
    public const string Text =
        "T\tVector2\tclass\t\t(script host prelude)\tA 2D vector: a table {x, y}; supports + - * / and ==. C# also accepts {x = 1, y = 2} and {1, 2}.\t\n" +
        "F\tstatic\tNew\tVector2\tA new value; missing components are 0.\t\tx\tnumber\t1\ty\tnumber\t1\n" +
        "F\tstatic\tDot\tnumber\tThe dot product.\t\ta\tVector2\t0\tb\tVector2\t0\n" +
        "F\tstatic\tMagnitude\tnumber\tThe length.\t\ta\tVector2\t0\n" +
        "F\tstatic\tDistance\tnumber\tThe length of `a - b`.\t\ta\tVector2\t0\tb\tVector2\t0\n" +
        "F\tstatic\tNormalize\tVector2\tThe value scaled to length 1 (all zeros when its length is about 0).\t\ta\tVector2\t0\n" +
        "F\tstatic\tLerp\tVector2\tFrom `a` to `b` by `t`, clamped to 0..1.\t\ta\tVector2\t0\tb\tVector2\t0\tt\tnumber\t0\n" +
        "A\tinstance\tx\tnumber\trw\t\t\n" +
        "A\tinstance\ty\tnumber\trw\t\t\n" +
        "T\tVector3\tclass\t\t(script host prelude)\tA 3D vector: a table {x, y, z}; supports + - * / and ==.\t\n" +
        "F\tstatic\tNew\tVector3\tA new value; missing components are 0.\t\tx\tnumber\t1\ty\tnumber\t1\tz\tnumber\t1\n" +
        "F\tstatic\tDot\tnumber\tThe dot product.\t\ta\tVector3\t0\tb\tVector3\t0\n" +
        "F\tstatic\tMagnitude\tnumber\tThe length.\t\ta\tVector3\t0\n" +
        "F\tstatic\tDistance\tnumber\tThe length of `a - b`.\t\ta\tVector3\t0\tb\tVector3\t0\n" +
        "F\tstatic\tNormalize\tVector3\tThe value scaled to length 1 (all zeros when its length is about 0).\t\ta\tVector3\t0\n" +
        "F\tstatic\tLerp\tVector3\tFrom `a` to `b` by `t`, clamped to 0..1.\t\ta\tVector3\t0\tb\tVector3\t0\tt\tnumber\t0\n" +
        "A\tinstance\tx\tnumber\trw\t\t\n" +
        "A\tinstance\ty\tnumber\trw\t\t\n" +
        "A\tinstance\tz\tnumber\trw\t\t\n" +
        "T\tVector4\tclass\t\t(script host prelude)\tA 4D vector: a table {x, y, z, w}; supports + - * / and ==.\t\n" +
        "F\tstatic\tNew\tVector4\tA new value; missing components are 0.\t\tx\tnumber\t1\ty\tnumber\t1\tz\tnumber\t1\tw\tnumber\t1\n" +
        "F\tstatic\tDot\tnumber\tThe dot product.\t\ta\tVector4\t0\tb\tVector4\t0\n" +
        "F\tstatic\tMagnitude\tnumber\tThe length.\t\ta\tVector4\t0\n" +
        "F\tstatic\tDistance\tnumber\tThe length of `a - b`.\t\ta\tVector4\t0\tb\tVector4\t0\n" +
        "F\tstatic\tNormalize\tVector4\tThe value scaled to length 1 (all zeros when its length is about 0).\t\ta\tVector4\t0\n" +
        "F\tstatic\tLerp\tVector4\tFrom `a` to `b` by `t`, clamped to 0..1.\t\ta\tVector4\t0\tb\tVector4\t0\tt\tnumber\t0\n" +
        "A\tinstance\tx\tnumber\trw\t\t\n" +
        "A\tinstance\ty\tnumber\trw\t\t\n" +
        "A\tinstance\tz\tnumber\trw\t\t\n" +
        "A\tinstance\tw\tnumber\trw\t\t\n" +
        "T\tQuaternion\tclass\t\t(script host prelude)\tA rotation: a table {x, y, z, w}.\t\n" +
        "F\tstatic\tNew\tQuaternion\tA new value; missing components are 0.\t\tx\tnumber\t1\ty\tnumber\t1\tz\tnumber\t1\tw\tnumber\t1\n" +
        "A\tinstance\tx\tnumber\trw\t\t\n" +
        "A\tinstance\ty\tnumber\trw\t\t\n" +
        "A\tinstance\tz\tnumber\trw\t\t\n" +
        "A\tinstance\tw\tnumber\trw\t\t\n" +
        "F\tstatic\tIdentity\tQuaternion\tThe rotation that turns nothing.\t\n" +
        "T\tColor\tclass\t\t(script host prelude)\tA colour: a table {r, g, b, a} with components from 0 to 1.\t\n" +
        "F\tstatic\tNew\tColor\tA new colour; missing colour components are 0, a missing alpha 1.\t\tr\tnumber\t1\tg\tnumber\t1\tb\tnumber\t1\ta\tnumber\t1\n" +
        "A\tinstance\tr\tnumber\trw\t\t\n" +
        "A\tinstance\tg\tnumber\trw\t\t\n" +
        "A\tinstance\tb\tnumber\trw\t\t\n" +
        "A\tinstance\ta\tnumber\trw\t\t\n" +
        "T\tLooper\tclass\t\t(script host prelude)\tFunctions the engine calls every frame, by phase: \"Update\", \"LateUpdate\" or \"FixedUpdate\".\t\n" +
        "F\tstatic\tAdd\tfun(dt: number)\tHooks `fn` to `phase`; it is called with the frame's time step. Returns `fn`.\t\tphase\tstring\t0\tfn\tfun(dt: number)\t0\n" +
        "F\tstatic\tRemove\tboolean\tUnhooks `fn` from `phase`; false when it was not hooked.\t\tphase\tstring\t0\tfn\tfun(dt: number)\t0\n";
}

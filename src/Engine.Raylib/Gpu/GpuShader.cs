/*
 * Turns a shader asset's text into a raylib program and keeps it in the asset's BackendData slot.
 * Of compiles on first request; Compile takes the blend line out with BlendOf, cuts the rest into
 * stages with Split and hands them to raylib. When there is no usable stage or compiling fails,
 * the wrapper holds raylib's default shader with IsValid false, which also stops Dispose from
 * unloading that shared program.
 */
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineShader = Qmx.Engine.Assets.Shader;

namespace Qmx.Engine.Raylib.Gpu;

/// <summary>
/// A compiled shader program. A shader asset's source is GLSL 330 in one text: an optional
/// "#shader vertex" section and a "#shader fragment" section (a text without markers is a fragment
/// shader). Missing stages use Raylib's defaults, whose inputs (fragTexCoord, fragColor, texture0,
/// colDiffuse, mvp) the sections can use. A shader that fails to compile is reported by name and
/// drawn with the default shader.
/// </summary>
public sealed class GpuShader : IDisposable
{
    /// <summary>
    /// Uniform locations by name, filled on first lookup; a name the program lacks is cached too,
    /// as raylib's -1.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private GpuShader(Raylib_cs.Shader shader, bool valid, BlendMode? blend = null)
    {
        Shader = shader;
        IsValid = valid;
        Blend = blend;
    }

    /// <summary>The blending a "#blend additive|multiply|alpha" line in the source asks for (null: normal alpha blending).</summary>
    public BlendMode? Blend { get; }

    public Raylib_cs.Shader Shader { get; private set; }
    public bool IsValid { get; }

    public static GpuShader? Of(EngineShader? shader)
    {
        if (shader is null)
            return null;
        if (shader.BackendData is GpuShader known)
            return known;
        var compiled = Compile(shader.Name, shader.Source);
        // A failed compile is stored as well, so its error is logged once and not on each request.
        shader.BackendData = compiled;
        return compiled;
    }

    /// <summary>Reads and removes a "#blend" line.</summary>
    public static BlendMode? BlendOf(ref string source)
    {
        var lines = source.Split('\n');
        BlendMode? blend = null;
        var kept = new List<string>(lines.Length);
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (!t.StartsWith("#blend", StringComparison.Ordinal))
            {
                kept.Add(line);
                continue;
            }
            // The last "#blend" line wins, and an unlisted word, "alpha" included, gives null. The
            // line itself is dropped because GLSL has no such directive.
            blend = t["#blend".Length..].Trim().ToLowerInvariant() switch
            {
                "additive" or "add" => BlendMode.Additive,
                "multiply" or "multiplied" => BlendMode.Multiplied,
                "premultiplied" => BlendMode.AlphaPremultiply,
                _ => null,
            };
        }
        source = string.Join('\n', kept);
        return blend;
    }

    public static (string? Vertex, string? Fragment) Split(string source)
    {
        if (!source.Contains("#shader", StringComparison.Ordinal))
            return (null, string.IsNullOrWhiteSpace(source) ? null : source);
        string? vertex = null, fragment = null;
        var current = new StringBuilder();
        string? stage = null;
        foreach (var line in source.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#shader", StringComparison.Ordinal))
            {
                // Closes the section before this marker. Text ahead of the first marker has no
                // stage yet, so it is discarded, as is a section with an unknown stage name; a
                // repeated stage replaces the earlier one.
                Flush();
                stage = trimmed["#shader".Length..].Trim().ToLowerInvariant();
                continue;
            }
            current.Append(line).Append('\n');
        }
        Flush();
        return (vertex, fragment);

        void Flush()
        {
            if (stage == "vertex") vertex = current.ToString();
            else if (stage == "fragment") fragment = current.ToString();
            current.Clear();
        }
    }

    private static unsafe GpuShader Compile(string name, string source)
    {
        var blend = BlendOf(ref source);
        var (vertex, fragment) = Split(source);
        if (vertex is null && fragment is null)
            return new GpuShader(LoadDefault(), false);
        DrawBatch.Flush();
        // Raylib reads C strings, hence the added zero byte. A missing stage stays a null array,
        // which fixed turns into a null pointer, and raylib then uses its default stage.
        byte[]? vs = vertex is null ? null : Encoding.UTF8.GetBytes(vertex + "\0");
        byte[]? fs = fragment is null ? null : Encoding.UTF8.GetBytes(fragment + "\0");
        Raylib_cs.Shader shader;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            shader = LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        // Raylib can answer a failed compile with its default program's id instead of 0, so both
        // count as failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' failed to compile; drawing with the default shader instead");
            return new GpuShader(LoadDefault(), false);
        }
        return new GpuShader(shader, true, blend);
    }

    private static unsafe Raylib_cs.Shader LoadDefault() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
            _locations[uniform] = loc = GetShaderLocation(Shader, uniform);
        return loc;
    }

    public void Dispose()
    {
        // Only a program compiled here is unloaded, and only while the window's GL context exists.
        if (IsValid && Shader.Id != 0 && IsWindowReady())
            UnloadShader(Shader);
        Shader = default;
    }
}

using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Gpu;
using Raylib_cs;
using Material = Qmx.Engine.Assets.Material;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// Puts a material's properties into its shader's uniforms by name: floats as float, colours as
/// vec4 (straight RGBA), extra textures as samplers. "_MainTex" and "_Color" are the main texture
/// and colour Raylib already feeds as texture0 and colDiffuse; "_Time" gets the game time.
/// Callers flush Raylib's batch first (starting a shader mode does).
/// </summary>
public static class MaterialBinder
{
    /// <summary>The compiled shader of a material, or null for the default UI/mesh shader.</summary>
    public static GpuShader? ShaderOf(Material? material)
    {
        if (material is null)
            return null;
        var shader = material.Shader ?? Assets.Shader.Find(material.ShaderName);
        if (shader is null || string.IsNullOrWhiteSpace(shader.Source))
            return null;
        var gpu = GpuShader.Of(shader);
        return gpu is { IsValid: true } ? gpu : null;
    }

    /// <summary>Counts shaders bound with the game time: a picture that moves by itself (the host keeps drawing).</summary>
    public static long TimedBindings { get; private set; } // one window per process, so one count

    public static unsafe void SetUniforms(GpuShader shader, Material material, double time)
    {
        var s = shader.Shader;
        foreach (var (name, value) in material.Floats)
        {
            int loc = shader.Location(name);
            if (loc < 0) continue;
            float v = value;
            SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
        }
        foreach (var (name, value) in material.Colors)
        {
            int loc = shader.Location(name);
            if (loc < 0) continue;
            var v = value.ToVector4();
            SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
        }
        foreach (var (name, texture) in material.Textures)
        {
            if (name == Material.MainTextureProperty || texture is null) continue;
            int loc = shader.Location(name);
            if (loc < 0) continue;
            SetShaderValueTexture(s, loc, GpuTexture.Of(texture).Texture);
        }
        int timeLoc = shader.Location("_Time");
        if (timeLoc >= 0)
        {
            float t = (float)time;
            SetShaderValue(s, timeLoc, &t, ShaderUniformDataType.Float);
            TimedBindings++;
        }
    }
}

/*
 * Keeps shader inputs in three separate tables keyed by case-sensitive name, so one name can hold
 * a float, a colour and a texture at once. The setters write the table, raise Version and tell the
 * current world, if there is one, that the picture changed. The getters add no entries; an unset
 * name gives a default.
 */
namespace Qmx.Engine.Assets;

/// <summary>
/// A shader and its properties by name: floats, colours and textures. A material shared by many
/// graphics is changed for all of them; <see cref="Material(Material)"/> makes an own instance.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    /// <summary>
    /// Only the name is known here; Shader stays null unless it is set afterwards, as the other two
    /// constructors do.
    /// </summary>
    public Material(string shaderName)
    {
        ShaderName = shaderName;
        Name = shaderName;
    }

    public Material(Shader shader) : this(shader.Name) => Shader = shader;

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source) : this(source.ShaderName)
    {
        Name = source.Name;
        Shader = source.Shader;
        // Written straight into the tables, so the copy starts at Version 0 and requests no
        // redraw; the textures themselves are shared by reference, not duplicated.
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._colors) _colors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        RenderQueue = source.RenderQueue;
    }

    public string ShaderName { get; set; }
    public Shader? Shader { get; set; }
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Bumped by every property change so renderers can cache.</summary>
    public int Version { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Color Color
    {
        // An unset main colour reads as white, while GetColor with the same name gives
        // Color.Clear.
        get => _colors.TryGetValue(ColorProperty, out var c) ? c : Color.White;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>
    /// A texture set to null still counts, because SetTexture keeps its key.
    /// </summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; World.Current?.MarkVisibleChange(); }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; World.Current?.MarkVisibleChange(); }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; World.Current?.MarkVisibleChange(); }

    /// <summary>
    /// Live views of the tables, so later Set calls show through them.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}

using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Components;

/// <summary>Textures looked up by their asset names (the card faces a squeeze camera shows).</summary>
public sealed class SourceTextureList : Component
{
    public Texture?[] items = [];

    /// <summary>The texture whose name is <paramref name="name"/>, or null.</summary>
    public Texture? Get(string? name)
    {
        if (name is null) return null;
        foreach (var t in items)
            if (t is not null && t.Name == name) return t;
        return null;
    }
}

using Qmx.Engine.Assets;

namespace Qmx.Engine.Rendering;

/// <summary>The mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
[RequireComponent(typeof(MeshFilter))]
public class MeshRenderer : Renderer;

/// <summary>Draws a mesh deformed by an animation (here: the mesh as it stands, moved by the animation components).</summary>
public class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }
}

/// <summary>Draws a sprite in the 3D world, one unit per <see cref="Sprite.PixelsPerUnit"/> pixels.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}

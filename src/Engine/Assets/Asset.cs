namespace Qmx.Engine.Assets;

/// <summary>A loaded piece of content (texture, sprite, font, sound, text, ...). Named as in its bundle.</summary>
public abstract class Asset : EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>A slot for the backend's own data (a GPU texture, a decoded sound); released with the asset.</summary>
    public object? BackendData { get; set; }

    /// <summary>Releases the backend's data; the asset then reads as absent.</summary>
    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        if (BackendData is IDisposable d) d.Dispose();
        BackendData = null;
        IsDestroyed = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

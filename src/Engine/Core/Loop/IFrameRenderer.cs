namespace Qmx.Engine;

/// <summary>Draws the world's scene; called once per frame after layout, before end-of-frame routines.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

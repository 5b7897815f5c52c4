namespace Qmx.Engine;

/// <summary>
/// What a world's services are made from, handed to the world in one piece (the shell's configuration):
/// the world asks it once to register what its parts will find in <see cref="World.Services"/>.
/// </summary>
public interface IWorldConfiguration
{
    void RegisterServices(World world);
}

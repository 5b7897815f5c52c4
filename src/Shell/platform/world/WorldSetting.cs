using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// A setting (or seam) each world keeps for itself, for a static facade whose name the scripts or
/// the client know. Set while a world is current, it is that world's alone. Set while no world is
/// current (the client configures itself before it makes its world; a fixture before it boots one),
/// it stays with that flow of work and is what the worlds later made or stepped in that flow see
/// until they set their own. Values should be immutable or shared on purpose (a service object).
/// </summary>
internal sealed class WorldSetting<T> where T : class
{
    private readonly WorldService<T> _ofWorld = new();
    private readonly AsyncLocal<T?> _beforeAnyWorld = new();

    /// <summary>The current world's value, else the one its flow of work was given before it; null when neither.</summary>
    public T? Value
    {
        get => World.Current is { } world ? _ofWorld.Of(world) ?? _beforeAnyWorld.Value : _beforeAnyWorld.Value;
        set
        {
            if (World.Current is { } world)
                _ofWorld.Set(world, value);
            else
                _beforeAnyWorld.Value = value;
        }
    }

    /// <summary>
    /// The value of <paramref name="world"/>, current or not, else the calling flow's: for code that
    /// runs on a thread of its own and knows the world it works for.
    /// </summary>
    public T? Of(World world) => _ofWorld.Of(world ?? throw new ArgumentNullException(nameof(world))) ?? _beforeAnyWorld.Value;

    /// <summary>Sets (or with null removes) the value of <paramref name="world"/>, current or not.</summary>
    public void Set(World world, T? value)
    {
        ArgumentNullException.ThrowIfNull(world);
        _ofWorld.Set(world, value);
    }
}

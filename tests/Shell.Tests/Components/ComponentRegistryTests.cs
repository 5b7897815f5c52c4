/*
 * Checks that a component type registered for one world replaces the shell's type of the same name
 * only in that world. Templates and ComponentRegistry.Find look names up in the current world, so
 * the test switches worlds with MakeCurrent before each lookup. Invalid registrations are expected
 * to throw.
 */
using Qmx.Engine;
using Qmx.Engine.Templates;

namespace Qmx.Shell.Tests.Components;

/// <summary>A type registered for one world stands in for a shell component there and nowhere else.</summary>
public sealed class ComponentRegistryTests : IDisposable
{
    /// <summary>
    /// The template gives only the simple type name, which the shell's component and the nested
    /// class below share. The current world alone decides which of them is made.
    /// </summary>
    private const string Slider = """{ "name": "Slider", "components": [ { "type": "OnSliderChange" } ] }""";

    private readonly World _standing = World.CreateHeadless();
    private readonly World _other = World.CreateHeadless();

    public void Dispose()
    {
        _other.Dispose();
        _standing.Dispose();
    }

    [Fact]
    public void Templates_of_the_world_with_a_stand_in_make_it_and_other_worlds_make_the_shell_s_own()
    {
        ComponentRegistry.RegisterInWorld<OnSliderChange>(_standing);

        _standing.MakeCurrent();
        Assert.Same(typeof(OnSliderChange), ComponentRegistry.Find(nameof(OnSliderChange)));
        var made = Template.Parse(Slider, "slider").Instantiate();
        // Inside this class the short name means the nested type, so the shell's own component has
        // to be written with its full namespace further down. The next check makes sure that
        // lookup by type and lookup by name reach the same instance.
        Assert.NotNull(made.GetComponent<OnSliderChange>());
        Assert.Same(made.GetComponent<OnSliderChange>(), made.GetComponent(nameof(OnSliderChange)));

        _other.MakeCurrent();
        Assert.Same(typeof(Qmx.Shell.Components.OnSliderChange), ComponentRegistry.Find(nameof(OnSliderChange)));
        Assert.NotNull(Template.Parse(Slider, "slider").Instantiate().GetComponent<Qmx.Shell.Components.OnSliderChange>());
    }

    [Fact]
    public void Only_component_types_templates_can_make_are_registered()
    {
        // Transform is refused with an ArgumentException, and a null world with an
        // ArgumentNullException.
        Assert.Throws<ArgumentException>(() => ComponentRegistry.RegisterInWorld<Transform>(_standing));
        Assert.Throws<ArgumentNullException>(() => ComponentRegistry.RegisterInWorld<OnSliderChange>(null!));
    }

    // Stands in for the shell's slider handler.
    public sealed class OnSliderChange : Component
    {
        public string fun = "";
    }
}

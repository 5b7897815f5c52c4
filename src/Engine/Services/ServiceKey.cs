namespace Qmx.Engine;

/// <summary>The slot of the services of type <typeparamref name="T"/> in every world's <see cref="WorldServices"/>.</summary>
internal static class ServiceKey<T> where T : class
{
    public static readonly int Slot = WorldServices.NewSlot();
}

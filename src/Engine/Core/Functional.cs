/*
 * Passes a value to an action immediately and returns nothing.
 */
namespace Qmx.Engine;

internal static class Functional
{
    public static void Let<T>(this T value, Action<T> action) => action(value);
}

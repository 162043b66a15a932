using System.Runtime.CompilerServices;
using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// A value kept for each world (games running side by side keep their own), read and written
/// without allocating: written every grab, it must not cost a new execution context each time.
/// Outside any world it is kept per flow of control.
/// </summary>
internal sealed class PerWorldValue<T> where T : struct
{
    private readonly ConditionalWeakTable<World, StrongBox<T>> values = new();
    private readonly AsyncLocal<T> outside = new();

    public T Value
    {
        get => World.Current is { } w ? Box(w).Value : outside.Value;
        set
        {
            if (World.Current is { } w) Box(w).Value = value;
            else outside.Value = value;
        }
    }

    private StrongBox<T> Box(World w) => values.GetValue(w, static _ => new StrongBox<T>());
}

// A static value kept once per run, in the current RunContext: for the game's singletons and
// run settings, which must not leak from one runtime to another in the same process.
namespace Compline.Engine;

public sealed class PerRun<T>
{
    readonly Func<T>? _initial;

    /// <param name="initial">Makes the value a run starts with (the type's default when null).</param>
    public PerRun(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get
        {
            var c = RunContext.Current;
            if (c.TryGet(this, out var v)) return (T)v!;
            if (_initial is null) return default!;
            var first = _initial();
            c.Set(this, first);
            return first;
        }
        set => RunContext.Current.Set(this, value);
    }
}

using System.Runtime.CompilerServices;

namespace Pitlane.Engine;

/// <summary>
/// A static slot that holds one value for each running game. Statics are shared by the whole
/// process, and tests run many games side by side in it: a plain static "instance" set by one
/// game's object would be handed to the others. Read and written for the current runtime; with no
/// runtime running, one slot of its own.
/// </summary>
public sealed class PerRuntime<T>
    where T : class
{
    private readonly ConditionalWeakTable<EngineRuntime, T> _values = new();
    private T? _withoutRuntime;

    public T? Value
    {
        get
        {
            if (EngineRuntime.Current is not { } runtime)
            {
                return _withoutRuntime;
            }

            return _values.TryGetValue(runtime, out var value) ? value : null;
        }
        set
        {
            if (EngineRuntime.Current is not { } runtime)
            {
                _withoutRuntime = value;
            }
            else if (value is null)
            {
                _values.Remove(runtime);
            }
            else
            {
                _values.AddOrUpdate(runtime, value);
            }
        }
    }
}

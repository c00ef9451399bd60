using System.Runtime.CompilerServices;
using Torvex.Engine;

namespace Torvex.Game;

/// <summary>
/// A class-wide value that is really one value per running world: the director, the settings model
/// and the level controllers are reached through class-wide <c>GetInstance()</c> calls, and each
/// world (the desktop game, or one test's headless host) must find its own. Read and written in
/// the world of <see cref="Platform.Runtime"/>, which is the world whose code the engine is
/// running whenever it runs any; a world that is gone takes its values with it.
/// </summary>
public sealed class PerRuntime<T>
{
    sealed class Box { public T? Value; }

    readonly ConditionalWeakTable<Runtime, Box> _values = new();
    readonly Func<T?>? _initial;

    public PerRuntime(Func<T?>? initial = null) => _initial = initial;

    /// <summary>The current world's value; the default (or the initial value) where none was set or no world is set.</summary>
    public T? Value
    {
        get
        {
            if (!Platform.IsSet) return _initial != null ? _initial() : default;
            return _values.GetValue(Platform.Runtime, _ => new Box { Value = _initial != null ? _initial() : default }).Value;
        }
        set => _values.GetValue(Platform.Runtime, _ => new Box()).Value = value;
    }
}

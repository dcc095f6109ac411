using System.Collections.Concurrent;
using System.Reflection;

namespace PetalSalon.Platform.Time;

/// <summary>
/// Resolves "call this method by name" once per type and name into a delegate, so handlers,
/// delayed calls and routines started by name cost no reflection after the first use.
/// </summary>
public static class MethodBinder
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Actions = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<object, IEnumerator<Wait>>?> Routines = new();

    /// <summary>A public instance method without arguments and without result, or null.</summary>
    public static Action<object>? Action(Type type, string name) =>
        Actions.GetOrAdd((type, name), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m is null || m.ReturnType != typeof(void)) return null;
            return (Action<object>)typeof(MethodBinder).GetMethod(nameof(MakeAction), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(key.Item1).Invoke(null, [m])!;
        });

    /// <summary>An instance method without arguments that returns a routine body, or null.</summary>
    public static Func<object, IEnumerator<Wait>>? Routine(Type type, string name) =>
        Routines.GetOrAdd((type, name), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
            if (m is null || m.ReturnType != typeof(IEnumerator<Wait>)) return null;
            return (Func<object, IEnumerator<Wait>>)typeof(MethodBinder).GetMethod(nameof(MakeRoutine), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(key.Item1).Invoke(null, [m])!;
        });

    // T is the type asked for, the target's own, not the method's declaring type: a cast to a
    // type parameter that is the object's exact type is answered without the runtime's shared
    // cast cache, which a miss may grow (tens of kilobytes) on whichever thread makes the call.
    private static Action<object> MakeAction<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private static Func<object, IEnumerator<Wait>> MakeRoutine<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, IEnumerator<Wait>>>();
        return target => call((T)target);
    }
}

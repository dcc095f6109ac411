using System.Collections.Concurrent;

namespace PetalSalon.Platform.Scenes;

/// <summary>
/// A component's concrete type and what it answered when asked "are you a T?", one answer per
/// asked type. A cast to a type parameter goes through the runtime's shared cast cache, and that
/// cache, once other threads (the JIT among them) have filled or replaced it, is grown on whichever
/// thread misses next: tens of kilobytes on the stepping thread at a moment no one chose.
/// </summary>
internal sealed class ComponentKind
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();
    private static int _asked;

    // 0: not asked yet, 1: is one, -1: is not. Sized for every type asked so far, so a kind made
    // late rarely grows; a race between threads loses at most an answer, which is asked again.
    private sbyte[] _answers = new sbyte[Math.Max(16, Volatile.Read(ref _asked) * 2)];

    public static ComponentKind Of(Type type) => Kinds.GetOrAdd(type, static _ => new ComponentKind());

    public bool Is<T>(Component component) where T : class
    {
        var id = Asked<T>.Id;
        var answers = _answers;
        if (id < answers.Length && answers[id] != 0) return answers[id] > 0;
        return Learn<T>(component, id);
    }

    private bool Learn<T>(Component component, int id) where T : class
    {
        var answer = component is T;
        var answers = _answers;
        if (id >= answers.Length)
        {
            Array.Resize(ref answers, Math.Max(answers.Length * 2, id + 1));
            _answers = answers;
        }
        answers[id] = answer ? (sbyte)1 : (sbyte)-1;
        return answer;
    }

    private static class Asked<T>
    {
        public static readonly int Id = Interlocked.Increment(ref _asked) - 1;
    }
}

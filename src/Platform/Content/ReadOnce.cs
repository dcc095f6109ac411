using System.Collections.Concurrent;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Things read from content files by name, each read once however many threads ask at the same
/// time, so every caller gets the same object. A name with nothing to read stays absent.
/// </summary>
internal sealed class ReadOnce<T>(Func<string, T?> read) where T : class
{
    private readonly ConcurrentDictionary<string, Lazy<T?>> _items = new(StringComparer.Ordinal);

    /// <summary>The thing by name, read now if no one has yet; a fault in the file is thrown to every caller.</summary>
    // Sprites are looked up by name every frame: the factory takes the reader as an argument so a hit allocates nothing.
    public T? Get(string name) => _items.GetOrAdd(name, static (n, r) => new Lazy<T?>(() => r(n)), read).Value;

    public void Put(string name, T item) => _items[name] = new Lazy<T?>(item);
}

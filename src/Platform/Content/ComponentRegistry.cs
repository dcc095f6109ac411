using System.Reflection;
using PetalSalon.Platform.Meshes;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Platform.Content;

/// <summary>
/// The component kinds a scene file may name. Nothing outside this list can be made from a
/// file, so content cannot instantiate arbitrary types.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Make)> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, IEnumerable<Lookup>>> _lookups = new();

    public ComponentRegistry()
    {
        Register<SpriteRenderer>();
        Register<ToolkitSprite>();
        Register<TextLabel>();
        Register<ClipEffect>();
        Register<WaveEffect>();
        Register<CoverageEffect>();
        Register<BoxCollider2D>();
        Register<PhysicsBody2D>();
        Register<Floor2D>();
        Register<SoundSource>();
        Register<ParticleSystem>();
        Register<ToolkitButton>();
        Register<SpriteAnimator>();
        Register<AnimationComponent>();
        Register<MeshFilter>();
        Register<MeshCollider>();
    }

    public void Register<T>() where T : Component, new()
    {
        _kinds[typeof(T).Name] = (typeof(T), static () => new T());
        var byObject = typeof(IFindsByName).IsAssignableFrom(typeof(T))
            ? typeof(T).GetMethod(nameof(IFindsByName.LookupsFor), BindingFlags.Public | BindingFlags.Static, [typeof(string)])!
                .CreateDelegate<Func<string, IEnumerable<Lookup>>>()
            : null;
        _lookups[typeof(T)] = objectName => [.. Declared.InStaticsOf(typeof(T), objectName), .. byObject?.Invoke(objectName) ?? []];
    }

    /// <summary>
    /// The objects a component of this kind finds by name on an object so named: the handles in
    /// its static fields, and what it says for that object; none for kinds that find nothing.
    /// </summary>
    public IEnumerable<Lookup> LookupsOf(Type type, string objectName) =>
        _lookups.TryGetValue(type, out var rows) ? rows(objectName) : [];

    public bool TryGet(string name, out Type type, out Func<Component> make)
    {
        if (_kinds.TryGetValue(name, out var kind)) { type = kind.Type; make = kind.Make; return true; }
        type = null!;
        make = null!;
        return false;
    }
}

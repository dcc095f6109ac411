using PetalSalon.Platform.Core;

namespace PetalSalon.Platform.Particles;

/// <summary>Advances every particle system once per frame, in the order they were added.</summary>
public sealed class ParticleWorld
{
    private readonly List<ParticleSystem> _systems = new();

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem s) => _systems.Add(s);
    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal void Advance(float dt, SeededRandom random)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Object.ActiveInHierarchy && !s.IsDestroyed) s.Advance(dt, random);
        }
    }
}

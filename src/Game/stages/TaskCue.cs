using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Stages;

/// <summary>The cue every stage plays when a task is done or a choice is made.</summary>
internal static class TaskCue
{
    private static readonly Named<ParticleSystem> Particles = new("taskparticles");
    private static readonly Named<SoundSource> Sound = new("taskparticles");

    public static readonly Lookup[] Lookups = [Particles.Row, Sound.Row];

    /// <summary>Plays the cue's particles, then finds it again and plays its sound.</summary>
    public static void Play(ObjectTree objects)
    {
        Particles.In(objects).Play();
        Sound.In(objects).Play();
    }
}

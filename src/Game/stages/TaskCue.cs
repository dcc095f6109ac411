using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Stages;

/// <summary>The cue every stage plays when a task is done or a choice is made.</summary>
internal static class TaskCue
{
    public static readonly Lookup[] Lookups = [new("taskparticles", typeof(ParticleSystem), typeof(SoundSource))];

    /// <summary>Plays "taskparticles"'s particles, then finds it again and plays its sound.</summary>
    public static void Play(ObjectTree objects)
    {
        objects.Require("taskparticles").Require<ParticleSystem>().Play();
        objects.Require("taskparticles").Require<SoundSource>().Play();
    }
}

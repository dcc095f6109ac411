using PetalSalon.Game.Effects;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Tools;

/// <summary>What tools and face zones ask of a stage: its routines by name, and the petal burst.</summary>
internal static class StageCalls
{
    /// <summary>Starts a routine by name on the stage controller that shares its object's name.</summary>
    public static void StartRoutineOn(ObjectTree objects, string routine, string controller)
    {
        var target = objects.Require(controller);
        var component = target.AllComponents.FirstOrDefault(c => !c.IsDestroyed && c.GetType().Name == controller)
                        ?? throw new MissingComponentException(controller, controller);
        component.StartRoutine(routine);
    }

    /// <summary>The row for a stage's controller, which tools and zones start routines on.</summary>
    public static Lookup Controller(string controller, Type kind) => new(controller, kind);

    public static readonly Lookup PetalBurstLookup = new("taskparticles_my", typeof(playparticles));

    /// <summary>The stage's particle cues (petals, fireworks, cheek sparkles).</summary>
    public static playparticles Cues(ObjectTree objects) => objects.Require("taskparticles_my").Require<playparticles>();

    public static void PetalBurst(ObjectTree objects) => Cues(objects).petalmehod();
}

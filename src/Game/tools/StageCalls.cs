using PetalSalon.Game.Effects;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Tools;

/// <summary>The stage's particle cues (petals, fireworks, cheek sparkles), which tools, zones and stages play.</summary>
internal static class StageCalls
{
    public static readonly Named<playparticles> CueObject = new("taskparticles_my");

    public static readonly Lookup PetalBurstLookup = CueObject.Row;

    public static playparticles Cues(ObjectTree objects) => CueObject.In(objects);

    public static void PetalBurst(ObjectTree objects) => Cues(objects).petalmehod();
}

using PetalSalon.Game.Effects;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

/// <summary>Objects that tools of several stages find; a tool uses one by holding it in a field.</summary>
internal static class ToolObjects
{
    public static readonly Named<SoundSource> PickSound = new("pick_s");

    /// <summary>The face (or the pizza) a tool works inside.</summary>
    public static readonly Named<SpriteDrawer> FaceRect = new("rct1");

    /// <summary>The arrow that points at the face while a salon tool is held.</summary>
    public static readonly Named FaceIndicator = new("ind1");

    public static readonly Named<playparticles> Cues = StageCalls.CueObject;
}

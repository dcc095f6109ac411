using PetalSalon.Game.Effects;
using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

/// <summary>A task that counts the objects so tagged that a tip touches away, and ends at a threshold.</summary>
internal sealed record CountingTask(string Rule, string Tag, int Threshold, StageRoutine<cleaning2> Done)
{
    /// <summary>The scene must hold that many, each with a collider to touch and a sprite to see.</summary>
    public Lookup Needs { get; } = Lookup.Counted(Rule, Tag, Threshold, typeof(Collider2D), typeof(SpriteRenderer));
}

/// <summary>What a tip finds and counts in skin care.</summary>
internal static class SkinCareTip
{
    public const string LashTool = "lashtool";

    public static readonly CountingTask Pimples = new("pimple removal", "pimple", 4, new(nameof(cleaning2.remover_action)));
    public static readonly CountingTask Lashes = new("lash plucking", "lashes", 8, new(nameof(cleaning2.plucker_action)));

    /// <summary>Lashes answer only a tip so tagged: without one, none could ever be plucked.</summary>
    public static readonly Lookup PluckingTip = Lookup.Counted("lash plucking", LashTool, 1, typeof(collision));

    public static readonly Named<SoundSource> PimpleSound = new("destroy_s"), LashSound = new("destroy_s1");
    public static readonly Named<ParticleSystem> LashPuff = new("lashes_p");
    public static readonly Named Indicator = ToolObjects.FaceIndicator;
    public static readonly Named<playparticles> Cues = ToolObjects.Cues;
}

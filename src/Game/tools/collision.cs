using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

/// <summary>
/// Sits on a tool's tip and turns contact with the face into progress: pimples and lashes are
/// counted away in skin care, and eye and cheek zones are revealed a step at a time in makeup.
/// The tool itself (the tip's parent) loses its drag component when its task is done.
/// </summary>
public class collision : Component, IFindsByName
{
    /// <summary>A tip serves whichever stage it is in, and is held to what that stage's tasks find and count.</summary>
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
    [
        .. Lookup.InStageOf(nameof(cleaning2), Declared.InStaticsOf(typeof(SkinCareTip), objectName)),
        .. Lookup.InStageOf(nameof(makeup), Declared.InStaticsOf(typeof(MakeupTip), objectName)),
    ];

    public int counter;
    public int counter2;

    // Run-long: set once a zone is fully revealed and never cleared, so a second visit to the
    // makeup stage finds them set.
    public static bool lefteye;
    public static bool righteye;
    public static bool leftcheek;
    public static bool rightcheek;

    public SceneObject? taskparticles;
    public SceneObject? leftcheeks;
    public SceneObject? rightcheeks;

    protected override void OnTriggerBegin(Collider2D other)
    {
        if (other.Object.Tag != SkinCareTip.Pimples.Tag) return;
        counter += 1;
        Destroy(other.Object);
        SkinCareTip.PimpleSound.In(Engine.Objects).Play();
        if (counter == SkinCareTip.Pimples.Threshold) EndSkinCareTask(SkinCareTip.Pimples);
    }

    // Only a tip tagged "lashtool" plucks lashes.
    protected override void OnCollisionBegin(Collider2D other)
    {
        if (other.Object.Tag != SkinCareTip.Lashes.Tag || Object.Tag != SkinCareTip.LashTool) return;
        counter2 += 1;
        Destroy(other.Object);
        SkinCareTip.LashSound.In(Engine.Objects).Play();
        SkinCareTip.LashPuff.In(Engine.Objects).Play();
        if (counter2 == SkinCareTip.Lashes.Threshold) EndSkinCareTask(SkinCareTip.Lashes);
    }

    protected override void OnTriggerEnd(Collider2D other)
    {
        if (other.Object.Tag == SkinCareTip.Lashes.Tag) SkinCareTip.LashPuff.In(Engine.Objects).Stop();
        if (other.Object.Name == MakeupTip.LeftCheek) Sparkles().stop_cheecksparticles(Required(leftcheeks, nameof(leftcheeks)));
        if (other.Object.Name == MakeupTip.RightCheek) Sparkles().stop_cheecksparticles(Required(rightcheeks, nameof(rightcheeks)));
    }

    // Every physics step on an eye or a cheek reveals a little more of it.
    protected override void OnTriggerStay(Collider2D other)
    {
        var zoneObject = other.Object;
        if (!MakeupTip.Zones.TryGetValue(zoneObject.Name, out var zone)) return;
        var clip = zoneObject.Require<ClipEffect>();
        var amount = zone.Edge == MakeupTip.ClipEdge.Right ? clip.ClipRight -= MakeupTip.RevealStep : clip.ClipTop -= MakeupTip.RevealStep;
        var sparkleObject = zone.Cheek ? CheekSparkles(zoneObject.Name) : null;
        if (sparkleObject is not null) Sparkles().play_cheecksparticles(sparkleObject);
        if (amount >= 0) return;
        if (sparkleObject is not null) Sparkles().stop_cheecksparticles(sparkleObject);
        SetFlag(zone.Flag);
        Hide(zone.Indicator);
        Destroy(zoneObject.Require<BoxCollider2D>());
        if (!GetFlag(zone.Flag) || !GetFlag(zone.Partner)) return;
        Destroy(Tool().Require<Drag>());
        zone.Done.Start(Engine.Objects);
    }

    private void EndSkinCareTask(CountingTask task)
    {
        Destroy(Tool().Require<Drag>());
        SkinCareTip.Cues.In(Engine.Objects).petalmehod();
        Hide(SkinCareTip.Indicator);
        task.Done.Start(Engine.Objects);
    }

    private SceneObject Tool() => Object.Parent ?? throw new MissingComponentException(Name, "tool (the tip's parent)");

    private SceneObject CheekSparkles(string zone) =>
        zone == MakeupTip.LeftCheek ? Required(leftcheeks, nameof(leftcheeks)) : Required(rightcheeks, nameof(rightcheeks));

    private playparticles Sparkles() => Required(taskparticles, nameof(taskparticles)).Require<playparticles>();

    private SceneObject Required(SceneObject? field, string name) => field ?? throw new MissingComponentException(Name, name);

    private void Hide(Named indicator) => indicator.In(Engine.Objects).Transform.LocalScale = Vector3.Zero;

    private static bool GetFlag(MakeupTip.ZoneFlag flag) => flag switch
    {
        MakeupTip.ZoneFlag.LeftEye => lefteye,
        MakeupTip.ZoneFlag.RightEye => righteye,
        MakeupTip.ZoneFlag.LeftCheek => leftcheek,
        _ => rightcheek,
    };

    private static void SetFlag(MakeupTip.ZoneFlag flag)
    {
        switch (flag)
        {
            case MakeupTip.ZoneFlag.LeftEye: lefteye = true; break;
            case MakeupTip.ZoneFlag.RightEye: righteye = true; break;
            case MakeupTip.ZoneFlag.LeftCheek: leftcheek = true; break;
            default: rightcheek = true; break;
        }
    }
}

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

/// <summary>What a tip finds in makeup: the four zones it reveals, their markers and the sparkles of the cheeks.</summary>
internal static class MakeupTip
{
    public const float RevealStep = 0.01f;
    public const string LeftCheek = "left_cheek", RightCheek = "right_cheek";

    public enum ClipEdge : byte { Right, Top }

    public enum ZoneFlag : byte { LeftEye, RightEye, LeftCheek, RightCheek }

    /// <summary>A zone to reveal: the object itself must carry the clip it reveals and the collider the tip touches.</summary>
    public sealed record FaceZone(string Name, ClipEdge Edge, bool Cheek, ZoneFlag Flag, string Marker, ZoneFlag Partner, StageRoutine<makeup> Done)
    {
        public Named<ClipEffect> Clip { get; } = new(Name);
        public Named<BoxCollider2D> Collider { get; } = new(Name);
        public Named Indicator { get; } = new(Marker);
    }

    private static readonly StageRoutine<makeup> EyesDone = new(nameof(makeup.eye_brush)), CheeksDone = new(nameof(makeup.brush));

    public static readonly Dictionary<string, FaceZone> Zones = new FaceZone[]
    {
        new("left_eye", ClipEdge.Right, false, ZoneFlag.LeftEye, "indleft", ZoneFlag.RightEye, EyesDone),
        new("right_eye", ClipEdge.Right, false, ZoneFlag.RightEye, "indright", ZoneFlag.LeftEye, EyesDone),
        new(LeftCheek, ClipEdge.Top, true, ZoneFlag.LeftCheek, "indleftc", ZoneFlag.RightCheek, CheeksDone),
        new(RightCheek, ClipEdge.Top, true, ZoneFlag.RightCheek, "indrightc", ZoneFlag.LeftCheek, CheeksDone),
    }.ToDictionary(z => z.Name, StringComparer.Ordinal);

    public static readonly Lookup[] Fields =
    [
        Lookup.Field(nameof(collision.taskparticles), typeof(playparticles)),
        Lookup.Field(nameof(collision.leftcheeks)),
        Lookup.Field(nameof(collision.rightcheeks)),
    ];
}

/// <summary>A trigger zone that takes no action on entry; nothing depends on it.</summary>
public class InjectionCollision : Component
{
    protected override void OnTriggerBegin(Collider2D other) { }
}

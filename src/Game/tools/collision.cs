using System.Numerics;
using PetalSalon.Game.Effects;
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
/// counted away, and eye and cheek zones are revealed a step at a time. The tool itself (the
/// tip's parent) loses its drag component when its task is done.
/// </summary>
public class collision : Component, IFindsByName
{
    /// <summary>A tip serves whichever stage it is in: it counts pimples and lashes in skin care, and reveals zones in makeup.</summary>
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
    [
        .. Lookup.InStageOf("cleaning2",
            new("destroy_s", typeof(SoundSource)), new("destroy_s1", typeof(SoundSource)), new("lashes_p", typeof(ParticleSystem)),
            new("ind1"), StageCalls.PetalBurstLookup, StageCalls.Controller("cleaning2", typeof(Stages.cleaning2))),
        .. Lookup.InStageOf("makeup",
        [
            Lookup.Field(nameof(taskparticles), typeof(playparticles)), Lookup.Field(nameof(leftcheeks)), Lookup.Field(nameof(rightcheeks)),
            StageCalls.Controller("makeup", typeof(Stages.makeup)), .. Zones.Values.Select(z => new Lookup(z.Indicator)),
        ]),
    ];

    private const int PimpleCount = 4;
    private const int LashCount = 8;
    private const float RevealStep = 0.01f;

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

    public enum ClipEdge : byte { Right, Top }

    private enum ZoneFlag : byte { LeftEye, RightEye, LeftCheek, RightCheek }

    private readonly record struct Zone(ClipEdge Edge, bool Cheek, ZoneFlag Flag, string Indicator, ZoneFlag Partner, string Routine);

    private static readonly Dictionary<string, Zone> Zones = new(StringComparer.Ordinal)
    {
        ["left_eye"] = new(ClipEdge.Right, false, ZoneFlag.LeftEye, "indleft", ZoneFlag.RightEye, "eye_brush"),
        ["right_eye"] = new(ClipEdge.Right, false, ZoneFlag.RightEye, "indright", ZoneFlag.LeftEye, "eye_brush"),
        ["left_cheek"] = new(ClipEdge.Top, true, ZoneFlag.LeftCheek, "indleftc", ZoneFlag.RightCheek, "brush"),
        ["right_cheek"] = new(ClipEdge.Top, true, ZoneFlag.RightCheek, "indrightc", ZoneFlag.LeftCheek, "brush"),
    };

    // Pimples: each one touched goes with a pop; the fourth ends the task.
    protected override void OnTriggerBegin(Collider2D other)
    {
        if (other.Object.Tag != "pimple") return;
        counter += 1;
        Destroy(other.Object);
        Find("destroy_s").Require<SoundSource>().Play();
        if (counter == PimpleCount) EndSkinCareTask("remover_action");
    }

    // Lashes: only a tip tagged "lashtool" plucks them; the eighth ends the task.
    protected override void OnCollisionBegin(Collider2D other)
    {
        if (other.Object.Tag != "lashes" || Object.Tag != "lashtool") return;
        counter2 += 1;
        Destroy(other.Object);
        Find("destroy_s1").Require<SoundSource>().Play();
        Find("lashes_p").Require<ParticleSystem>().Play();
        if (counter2 == LashCount) EndSkinCareTask("plucker_action");
    }

    protected override void OnTriggerEnd(Collider2D other)
    {
        if (other.Object.Tag == "lashes") Find("lashes_p").Require<ParticleSystem>().Stop();
        if (other.Object.Name == "left_cheek") Sparkles().stop_cheecksparticles(Required(leftcheeks, nameof(leftcheeks)));
        if (other.Object.Name == "right_cheek") Sparkles().stop_cheecksparticles(Required(rightcheeks, nameof(rightcheeks)));
    }

    // Eyes and cheeks: every physics step on a zone reveals a little more of it.
    protected override void OnTriggerStay(Collider2D other)
    {
        var zoneObject = other.Object;
        if (!Zones.TryGetValue(zoneObject.Name, out var zone)) return;
        var clip = zoneObject.Require<ClipEffect>();
        var amount = zone.Edge == ClipEdge.Right ? clip.ClipRight -= RevealStep : clip.ClipTop -= RevealStep;
        var sparkleObject = zone.Cheek ? CheekSparkles(zoneObject.Name) : null;
        if (sparkleObject is not null) Sparkles().play_cheecksparticles(sparkleObject);
        if (amount >= 0) return;
        if (sparkleObject is not null) Sparkles().stop_cheecksparticles(sparkleObject);
        SetFlag(zone.Flag);
        Hide(zone.Indicator);
        Destroy(zoneObject.Require<BoxCollider2D>());
        if (!GetFlag(zone.Flag) || !GetFlag(zone.Partner)) return;
        Destroy(Tool().Require<Drag>());
        StageCalls.StartRoutineOn(Engine.Objects, zone.Routine, "makeup");
    }

    private void EndSkinCareTask(string routine)
    {
        Destroy(Tool().Require<Drag>());
        StageCalls.PetalBurst(Engine.Objects);
        Hide("ind1");
        StageCalls.StartRoutineOn(Engine.Objects, routine, "cleaning2");
    }

    private SceneObject Tool() => Object.Parent ?? throw new MissingComponentException(Name, "tool (the tip's parent)");

    private SceneObject CheekSparkles(string zone) =>
        zone == "left_cheek" ? Required(leftcheeks, nameof(leftcheeks)) : Required(rightcheeks, nameof(rightcheeks));

    private playparticles Sparkles() => Required(taskparticles, nameof(taskparticles)).Require<playparticles>();

    private SceneObject Required(SceneObject? field, string name) => field ?? throw new MissingComponentException(Name, name);

    private void Hide(string indicator) => Find(indicator).Transform.LocalScale = Vector3.Zero;

    private static bool GetFlag(ZoneFlag flag) => flag switch
    {
        ZoneFlag.LeftEye => lefteye,
        ZoneFlag.RightEye => righteye,
        ZoneFlag.LeftCheek => leftcheek,
        _ => rightcheek,
    };

    private static void SetFlag(ZoneFlag flag)
    {
        switch (flag)
        {
            case ZoneFlag.LeftEye: lefteye = true; break;
            case ZoneFlag.RightEye: righteye = true; break;
            case ZoneFlag.LeftCheek: leftcheek = true; break;
            default: rightcheek = true; break;
        }
    }
}

/// <summary>A trigger zone that takes no action on entry; nothing depends on it.</summary>
public class InjectionCollision : Component
{
    protected override void OnTriggerBegin(Collider2D other) { }
}

using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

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

    public enum ClipEdge : byte { Right, Top }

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
        var amount = zone.Edge == ClipEdge.Right ? clip.ClipRight -= MakeupTip.RevealStep : clip.ClipTop -= MakeupTip.RevealStep;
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

/// <summary>A trigger zone that takes no action on entry; nothing depends on it.</summary>
public class InjectionCollision : Component
{
    protected override void OnTriggerBegin(Collider2D other) { }
}

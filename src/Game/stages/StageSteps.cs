using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>The moves every stage controller makes: tools in and out, buttons sliding in, bursts.</summary>
internal static class StageSteps
{
    public const float SlideSeconds = 0.3f;

    /// <summary>The object with both bursts, petals and fireworks.</summary>
    public static readonly Lookup PetalBurstLookup = StageCalls.PetalBurstLookup;
    public static readonly Named<ads> Adverts = new("ads");
    public static readonly Lookup AdvertLookup = Adverts.Row;

    /// <summary>The Next button a stage slides in when its last task is done.</summary>
    public static readonly Named NextButton = new("next");

    /// <summary>A tool the controller opens: the object its field names gets a drag, whose rules look up more.</summary>
    public static Lookup Tool(string field) => Lookup.Field(field) with { Adds = [typeof(Drag)] };

    /// <summary>A 0.3 s move of the local x alone; y and depth stay.</summary>
    public static void MoveLocalX(SceneObject target, float x, EaseKind ease) =>
        target.Engine.Tweens.Run(target, new TweenRequest { Kind = TweenKind.MoveTo, X = x, Local = true, Time = SlideSeconds, Ease = ease });

    /// <summary>Makes a tool draggable and gives it the attention effect that says "take me".</summary>
    public static void OpenTool<TEffect>(SceneObject tool) where TEffect : Component, new()
    {
        tool.Add<Drag>();
        tool.Add<TEffect>();
    }

    public static void PetalBurst(ObjectTree objects) => StageCalls.PetalBurst(objects);

    public static void Fireworks(ObjectTree objects) => StageCalls.Cues(objects).firemehod();

    /// <summary>Shows the interstitial loaded for this scene, if there is one, then goes on to the next scene.</summary>
    public static void AdvertThenNext(ObjectTree objects, SceneManager scenes)
    {
        Adverts.In(objects).showinterad();
        scenes.Load(scenes.CurrentIndex + 1);
    }

    /// <summary>Shows exactly the one object of a row whose index is given (0-based); the others are hidden.</summary>
    public static void ShowOnly(SceneObject[] row, int index)
    {
        for (var i = 0; i < row.Length; i++) row[i].SetActive(i == index);
    }
}

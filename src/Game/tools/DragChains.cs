using PetalSalon.Platform.Content;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

public partial class Drag : IFindsByName
{
    /// <summary>What a drag on an object of this name looks up: the drop sound, and its tool's rules' rows.</summary>
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
    [
        new("drop_s", typeof(SoundSource)),
        .. new[] { FaceCleaningRules.Lookups, SkinCareRules.Lookups, MakeupRules.Lookups }.SelectMany(t => t.GetValueOrDefault(objectName, [])),
    ];

    private delegate void Rule(Drag tool);

    /// <summary>One test of a chain: the tool name, its rule, and a scene it is limited to.</summary>
    private readonly record struct Link(string Tool, Rule Rule, int OnlyInScene = -1);

    // Every test runs in turn; a match runs its rule and the chain goes on. Nothing ends a chain early.
    private static readonly Link[] PressChain =
    [
        new("p12", TemplateToolRules.ToyPress), new("p13", TemplateToolRules.ToyPress),
        new("p14", TemplateToolRules.ToyPress), new("p15", TemplateToolRules.ToyPress),
        new("broom", TemplateToolRules.BroomPress),
        new("jala", TemplateToolRules.JalaPress),
        new("belcha", TemplateToolRules.BelchaPress),
        new("spray", TemplateToolRules.SprayPress),
        new("p2", TemplateToolRules.FruitPress), new("p3", TemplateToolRules.FruitPress), new("p4", TemplateToolRules.FruitPress),
        new("p5", TemplateToolRules.FruitPress), new("p6", TemplateToolRules.FruitPress),
        new("soap", FaceCleaningRules.SoapPress),
        new("cloth", FaceCleaningRules.ClothPress),
        new("brush", FaceCleaningRules.BrushPress),
        new("tool1", SkinCareRules.RemoverPress),
        new("tool2", SkinCareRules.PumpPress),
        new("tool3", SkinCareRules.PluckerPress),
        new("tool11", MakeupRules.BlushPress),
        new("tool22", MakeupRules.EyeBrushPress),
        new("shower", FaceCleaningRules.ShowerPress),
        new("dryer", FaceCleaningRules.DryerPress),
        new("perfume", FaceCleaningRules.PerfumePress),
        new("zoom", TemplateToolRules.ZoomPress),
        new("comb", TemplateToolRules.CombPress),
        new("saw", TemplateToolRules.SawPress),
        new("duster", TemplateToolRules.DusterPress),
    ];

    private static readonly Link[] DragChain =
    [
        new("p12", TemplateToolRules.ToyDrag), new("p13", TemplateToolRules.ToyDrag),
        new("p14", TemplateToolRules.ToyDrag), new("p15", TemplateToolRules.ToyDrag),
        new("jala", TemplateToolRules.JalaDrag),
        new("belcha", TemplateToolRules.BelchaDrag),
        new("spray", TemplateToolRules.SprayDrag, OnlyInScene: 2),
        new("p2", TemplateToolRules.FruitDrag), new("p3", TemplateToolRules.FruitDrag), new("p4", TemplateToolRules.FruitDrag),
        new("p5", TemplateToolRules.FruitDrag), new("p6", TemplateToolRules.FruitDrag),
        new("soap", FaceCleaningRules.SoapDrag),
        new("shower", FaceCleaningRules.ShowerDrag),
        new("brush", FaceCleaningRules.BrushDrag),
        new("cloth", FaceCleaningRules.ClothDrag),
        new("brush", FaceCleaningRules.BrushDrag), // the brush's second full pass of the frame
        new("dryer", FaceCleaningRules.DryerDrag),
        new("perfume", FaceCleaningRules.PerfumeDrag),
        new("tool2", SkinCareRules.PumpDrag),
    ];

    private static readonly Link[] ReleaseChain =
    [
        new("soap", FaceCleaningRules.SoapRelease),
        new("cloth", FaceCleaningRules.ClothRelease),
        new("shower", FaceCleaningRules.ShowerRelease),
        new("brush", FaceCleaningRules.BrushRelease),
        new("tool1", SkinCareRules.RemoverRelease),
        new("tool2", SkinCareRules.PumpRelease),
        new("tool11", MakeupRules.BlushRelease),
        new("tool22", MakeupRules.EyeBrushRelease),
        new("tool3", SkinCareRules.PluckerRelease),
    ];

    private void RunChain(Link[] chain)
    {
        foreach (var link in chain)
        {
            if (link.OnlyInScene >= 0 && Engine.Scenes.CurrentIndex != link.OnlyInScene) continue;
            if (Object.Name == link.Tool) link.Rule(this);
        }
    }
}

using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using static PetalSalon.Game.Tools.ToolObjects;

namespace PetalSalon.Game.Tools;

/// <summary>The pimple remover; the pimples are counted by the zone on its tip.</summary>
internal sealed class Remover() : FaceTool("tool1")
{
    private readonly Own<SpriteRenderer> self = new();

    protected override void Order(Drag t, int order) => t.OwnOrder(self, order);
}

/// <summary>The pump bottle: done the moment it reaches the face.</summary>
internal sealed class Pump() : FaceTool("tool2")
{
    private readonly Own<SpriteRenderer> self = new();
    private readonly Named pump = new("tool2");
    private readonly StageRoutine<cleaning2> done = new(nameof(cleaning2.pump_action));

    protected override void Order(Drag t, int order) => t.OwnOrder(self, order);

    protected override void Dragged(Drag t)
    {
        if (!t.Inside(face)) return;
        t.RemoveDragFrom(pump);
        HideIndicator(t);
        t.Start(done);
    }
}

/// <summary>The tweezers: they pinch while held; the lashes are counted by the zone on their tip.</summary>
internal sealed class Plucker() : Tool("tool3")
{
    private readonly Named<SoundSource> pick = PickSound;
    private readonly Own<SpriteRenderer> self = new();
    private readonly Own<AnimationComponent> pinch = new();
    private readonly Named indicator = FaceIndicator;

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.Play(pick);
        t.OwnOrder(self, 10);
        t.Switch(pinch, true);
        t.Show(indicator);
    }

    public override void Release(Drag t)
    {
        t.ResumeTweens();
        t.Switch(pinch, false);
        t.OwnOrder(self, 5);
        t.Hide(indicator);
    }
}

using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using static PetalSalon.Game.Tools.ToolObjects;

namespace PetalSalon.Game.Tools;

/// <summary>
/// What the face-cleaning tools fade. Progress lives in these sprites' alphas: each drag frame
/// inside the face moves them by a fixed step, and crossing a threshold completes the task.
/// </summary>
internal static class FaceLayers
{
    public const float Step = 0.0025f;

    public static readonly Named<SpriteRenderer>[] Lather = Sprites("s1", "s2", "s3", "s4", "s5", "s6", "s7", "s8", "s9");
    public static readonly Named<SpriteRenderer>[] Dirt = Sprites("d1", "d2", "d3", "d4");
    public static readonly Named<SpriteRenderer>[] Water = Sprites("water");
    public static readonly Named<SpriteRenderer>[] Mask = Sprites("mask");

    private static Named<SpriteRenderer>[] Sprites(params string[] names) => names.Select(n => new Named<SpriteRenderer>(n)).ToArray();
}

/// <summary>Lathers the face and fades the dirt; its sound and bubbles start once a hold.</summary>
internal sealed class Soap() : FaceTool("soap")
{
    private readonly Named<SoundSource> lather = new("soap_s");
    private readonly Named<SpriteRenderer> self = new("soap");
    private readonly Named<ParticleSystem> bubbles = new("bubbles");
    private readonly Named<SpriteRenderer>[] foam = FaceLayers.Lather, dirt = FaceLayers.Dirt;
    private readonly Named<playparticles> cues = Cues;
    private readonly StageRoutine<cleaning> done = new(nameof(cleaning.soap_action));

    protected override void Order(Drag t, int order) => t.Order(self, order);

    protected override void Dragged(Drag t)
    {
        if (!t.Inside(face)) return;
        HideIndicator(t);
        if (t.onetime == 0)
        {
            t.Play(lather);
            t.Play(bubbles);
            t.onetime += 1;
        }
        if (t.Alpha(foam[0]) < 0.99f)
        {
            t.Step(foam, +FaceLayers.Step);
            t.Step(dirt, -FaceLayers.Step);
        }
        else if (t.Alpha(foam[0]) > 0.99f) Finish(t);
    }

    public override void Release(Drag t)
    {
        base.Release(t);
        t.Pause(lather);
        t.Stop(bubbles);
        t.onetime = 0;
    }

    private void Finish(Drag t)
    {
        t.RemoveOwnDrag();
        t.PetalBurst(cues);
        t.SetColour(foam, 1);
        t.SetColour(dirt, 0);
        t.Stop(lather);
        t.Stop(bubbles);
        t.Start(done);
    }
}

/// <summary>
/// Rinses the lather off and leaves the face wet; used a second time (the game state's chks set),
/// it washes the mask off. It sprays only while inside the face.
/// </summary>
internal sealed class Shower() : FaceTool("shower")
{
    private const float Tilt = -65f;

    private readonly Named<SoundSource> waterSound = new("shower_p");
    private readonly Named<ParticleSystem> spray = new("shower_p");
    private readonly Named<SpriteRenderer> self = new("shower");
    private readonly Named<SpriteRenderer>[] foam = FaceLayers.Lather, water = FaceLayers.Water, mask = FaceLayers.Mask;
    private readonly Named<playparticles> cues = Cues;
    private readonly StageRoutine<cleaning> rinsed = new(nameof(cleaning.shower_action)), washed = new(nameof(cleaning.shower_action1));

    protected override void Order(Drag t, int order) => t.Order(self, order);

    public override void Press(Drag t)
    {
        base.Press(t);
        t.SetRotation(Tilt);
    }

    protected override void Dragged(Drag t)
    {
        var maskWash = GameManager.Instance.chks;
        if (t.IsPlaying(spray))
        {
            t.Stop(spray);
            t.Pause(waterSound);
        }
        if (!t.Inside(face)) return;
        HideIndicator(t);
        t.Play(waterSound);
        t.Play(spray);
        if (!maskWash)
        {
            if (t.Alpha(water[0]) < 0.99f)
            {
                t.Step(foam, -FaceLayers.Step);
                t.Step(water, +FaceLayers.Step);
            }
            else if (t.Alpha(water[0]) > 0.99f) FinishRinse(t);
        }
        else
        {
            if (t.Alpha(mask[0]) > 0.1f) t.Step(mask, -FaceLayers.Step);
            else if (t.Alpha(mask[0]) < 0.1f) FinishMaskWash(t);
        }
    }

    public override void Release(Drag t)
    {
        base.Release(t);
        t.Pause(waterSound);
        t.Stop(spray);
        t.ResetRotation();
    }

    private void FinishRinse(Drag t)
    {
        GameManager.Instance.chks = true;
        t.PetalBurst(cues);
        t.RemoveOwnDrag();
        t.SetColour(foam, 0);
        t.SetColour(water, 1);
        t.Stop(spray);
        t.Pause(waterSound);
        t.Start(rinsed);
    }

    private void FinishMaskWash(Drag t)
    {
        t.RemoveOwnDrag();
        t.PetalBurst(cues);
        t.SetColour(mask, 0);
        t.Stop(spray);
        t.Pause(waterSound);
        t.Start(washed);
    }
}

/// <summary>The towel: it rubs the face dry, waving while held; it makes no pick-up sound.</summary>
internal sealed class Cloth() : Tool("cloth")
{
    private readonly Named<SoundSource> rub = new("cloth_s");
    private readonly Own<SpriteRenderer> self = new();
    private readonly Own<WaveEffect> wave = new();
    private readonly Named<SpriteDrawer> face = FaceRect;
    private readonly Named indicator = FaceIndicator;
    private readonly Named<SpriteRenderer>[] water = FaceLayers.Water;
    private readonly Named<playparticles> cues = Cues;
    private readonly StageRoutine<cleaning> done = new(nameof(cleaning.cloth_action));

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.Switch(wave, true);
        t.OwnOrder(self, 10);
        t.Show(indicator);
    }

    protected override void Dragged(Drag t)
    {
        if (t.IsPlaying(rub)) t.Pause(rub);
        if (!t.Inside(face)) return;
        t.Hide(indicator);
        t.Play(rub);
        if (t.Alpha(water[0]) > 0.1f) t.Step(water, -FaceLayers.Step);
        else if (t.Alpha(water[0]) < 0.1f) Finish(t);
    }

    public override void Release(Drag t)
    {
        t.ResumeTweens();
        t.Switch(wave, false);
        t.OwnOrder(self, 5);
        t.Hide(indicator);
        t.Pause(rub);
    }

    private void Finish(Drag t)
    {
        t.RemoveOwnDrag();
        t.PetalBurst(cues);
        t.SetColour(water, 0);
        t.Stop(rub);
        t.Start(done);
    }
}

/// <summary>Paints the face mask on. Its drag rule runs twice a frame, so it paints twice as fast as a single pass.</summary>
internal sealed class MaskBrush() : FaceTool("brush")
{
    private readonly Named<SoundSource> stroke = new("brush_s");
    private readonly Own<SpriteRenderer> self = new();
    private readonly Named<SpriteRenderer>[] mask = FaceLayers.Mask;
    private readonly StageRoutine<cleaning> done = new(nameof(cleaning.brush_action));

    protected override int DragPasses => 2;

    protected override void Order(Drag t, int order) => t.OwnOrder(self, order);

    protected override void Dragged(Drag t)
    {
        if (t.IsPlaying(stroke)) t.Pause(stroke);
        if (!t.Inside(face)) return;
        HideIndicator(t);
        t.Play(stroke);
        if (t.Alpha(mask[0]) < 0.9f) t.Step(mask, +FaceLayers.Step);
        else if (t.Alpha(mask[0]) > 0.9f) Finish(t);
    }

    // Its sound stops before it sinks back, unlike the other face tools.
    public override void Release(Drag t)
    {
        t.ResumeTweens();
        t.Pause(stroke);
        Order(t, 5);
        HideIndicator(t);
    }

    // No petal burst here: the stage's routine plays it once the mask is on.
    private void Finish(Drag t)
    {
        t.RemoveOwnDrag();
        t.SetColour(mask, 1);
        t.Stop(stroke);
        t.Start(done);
    }
}

/// <summary>A dryer or a perfume bottle: dropped on "soap_rct", it stays there for good.</summary>
internal sealed class DropOnTable() : Tool("dryer", "perfume")
{
    private readonly Named<SoundSource> pick = PickSound;
    private readonly Own<ToolkitSprite> self = new();
    private readonly Own tool = new();
    private readonly Named marker = new("ind_pony");
    private readonly Named<SpriteDrawer> table = new("soap_rct");

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.Play(pick);
        t.OrderByOwnName(self, 10);
        t.Show(marker);
    }

    protected override void Dragged(Drag t)
    {
        if (!t.Inside(table)) return;
        t.RemoveDragFrom(tool);
        t.Hide(marker);
    }
}

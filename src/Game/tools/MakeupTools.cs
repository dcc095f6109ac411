using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using static PetalSalon.Game.Tools.ToolObjects;

namespace PetalSalon.Game.Tools;

/// <summary>
/// A makeup brush. Picked up, it points at the zones of its pair still to do, read from the face
/// zones' run-long flags; the zone on its tip does the painting.
/// </summary>
internal abstract class MakeupBrush(string name, string leftMarker, string rightMarker, float leftScaleX) : Tool(name)
{
    private const float Half = 0.5f;

    private readonly Named<SoundSource> pick = PickSound;
    private readonly Own<SpriteRenderer> self = new();
    private readonly Named left = new(leftMarker), right = new(rightMarker);

    protected abstract bool LeftDone { get; }
    protected abstract bool RightDone { get; }

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.Play(pick);
        t.OwnOrder(self, 10);
        Point(t, left, LeftDone, leftScaleX * Half);
        Point(t, right, RightDone, Half);
    }

    protected void Lower(Drag t) => t.OwnOrder(self, 5);

    protected void HideMarkers(Drag t)
    {
        t.Hide(left);
        t.Hide(right);
    }

    private static void Point(Drag t, Named marker, bool zoneDone, float scaleX)
    {
        if (zoneDone) t.ScaleTo(marker, 0, 0);
        else t.ScaleTo(marker, scaleX, Half);
    }
}

/// <summary>The blush brush; the left cheek's marker shows mirrored.</summary>
internal sealed class BlushBrush() : MakeupBrush("tool11", "indleftc", "indrightc", leftScaleX: -1)
{
    protected override bool LeftDone => collision.leftcheek;
    protected override bool RightDone => collision.rightcheek;

    public override void Release(Drag t)
    {
        t.ResumeTweens();
        HideMarkers(t);
        Lower(t);
    }
}

/// <summary>The eye-shadow brush.</summary>
internal sealed class EyeBrush() : MakeupBrush("tool22", "indleft", "indright", leftScaleX: 1)
{
    protected override bool LeftDone => collision.lefteye;
    protected override bool RightDone => collision.righteye;

    public override void Release(Drag t)
    {
        t.ResumeTweens();
        Lower(t);
        HideMarkers(t);
    }
}

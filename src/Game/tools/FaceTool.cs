using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using static PetalSalon.Game.Tools.ToolObjects;

namespace PetalSalon.Game.Tools;

/// <summary>
/// A salon tool picked up over the face: it pauses its pulse, makes the pick-up sound, rises
/// above the face and shows the face's arrow; let go, it does the reverse.
/// </summary>
internal abstract class FaceTool(string name) : Tool(name)
{
    private readonly Named<SoundSource> pick = PickSound;
    private readonly Named indicator = FaceIndicator;

    protected readonly Named<SpriteDrawer> face = FaceRect;

    /// <summary>Sets the sorting order of the tool's sprite, found as the tool's rules say.</summary>
    protected abstract void Order(Drag t, int order);

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.Play(pick);
        Order(t, 10);
        t.Show(indicator);
    }

    public override void Release(Drag t)
    {
        t.ResumeTweens();
        Order(t, 5);
        t.Hide(indicator);
    }

    protected void HideIndicator(Drag t) => t.Hide(indicator);
}

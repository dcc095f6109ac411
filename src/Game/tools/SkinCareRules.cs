using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
namespace PetalSalon.Game.Tools;

/// <summary>
/// The skin-care tools. The pump is done the moment it reaches the face; the remover and the
/// plucker only get ready here, since the zones on their tips do their work.
/// </summary>
internal static class SkinCareRules
{
    /// <summary>The objects each tool's rules find by name; the tips' zones look up the rest.</summary>
    public static readonly Dictionary<string, Lookup[]> Lookups = new(StringComparer.Ordinal)
    {
        ["tool1"] = PickUpLookups("tool1"),
        ["tool2"] = [.. PickUpLookups("tool2"), new("rct1", typeof(SpriteDrawer)), StageCalls.Controller("cleaning2", typeof(cleaning2))],
        ["tool3"] = [.. PickUpLookups("tool3"), new("tool3", typeof(AnimationComponent))],
    };

    private static Lookup[] PickUpLookups(string tool) => [new("pick_s", typeof(SoundSource)), new(tool, typeof(SpriteRenderer)), new("ind1")];

    // tool1 (remover), tool2 (pump) — press: pause tweens; play "pick_s"; order 10 (own); show "ind1".
    public static void RemoverPress(Drag t) => PickUp(t);
    public static void PumpPress(Drag t) => PickUp(t);

    // tool1, tool2 — release: resume tweens; order 5 (own); hide "ind1".
    public static void RemoverRelease(Drag t) => PutDown(t);
    public static void PumpRelease(Drag t) => PutDown(t);

    // tool2 — drag: inside "rct1": remove drag from "tool2"; hide "ind1"; start "pump_action" on "cleaning2".
    public static void PumpDrag(Drag t)
    {
        if (!t.Inside("rct1")) return;
        t.RemoveDragFrom("tool2");
        t.Hide("ind1");
        t.StartRoutineOn("pump_action", "cleaning2");
    }

    // tool3 (plucker) — press: pause tweens; play "pick_s"; order 10 (own); pinch on; show "ind1".
    public static void PluckerPress(Drag t)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.OwnOrder(10);
        t.Animation(true);
        t.Show("ind1");
    }

    // tool3 — release: resume tweens; pinch off; order 5 (own); hide "ind1".
    public static void PluckerRelease(Drag t)
    {
        t.ResumeTweens();
        t.Animation(false);
        t.OwnOrder(5);
        t.Hide("ind1");
    }

    private static void PickUp(Drag t)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.OwnOrder(10);
        t.Show("ind1");
    }

    private static void PutDown(Drag t)
    {
        t.ResumeTweens();
        t.OwnOrder(5);
        t.Hide("ind1");
    }
}

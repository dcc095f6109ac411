using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
namespace PetalSalon.Game.Tools;

/// <summary>
/// The makeup brushes. Picking one up points at the zones still to do, read from the face
/// zones' run-long flags; the zones on the tips do the painting.
/// </summary>
internal static class MakeupRules
{
    /// <summary>The objects each brush's rules find by name.</summary>
    public static readonly Dictionary<string, Lookup[]> Lookups = new(StringComparer.Ordinal)
    {
        ["tool11"] = [.. PickUpLookups("tool11"), new("indleftc"), new("indrightc")],
        ["tool22"] = [.. PickUpLookups("tool22"), new("indleft"), new("indright")],
    };

    private static Lookup[] PickUpLookups(string tool) => [new("pick_s", typeof(SoundSource)), new(tool, typeof(SpriteRenderer))];

    private const float Half = 0.5f;

    // tool11 (blush) — press: pause tweens; play "pick_s"; order 10 (own); point at the cheeks not
    // yet done, the left one mirrored.
    public static void BlushPress(Drag t)
    {
        PickUp(t);
        Point(t, "indleftc", collision.leftcheek, -Half);
        Point(t, "indrightc", collision.rightcheek, Half);
    }

    // tool11 — release: resume tweens; hide "indleftc", "indrightc"; order 5 (own).
    public static void BlushRelease(Drag t)
    {
        t.ResumeTweens();
        t.Hide("indleftc");
        t.Hide("indrightc");
        t.OwnOrder(5);
    }

    // tool22 (eye brush) — press: pause tweens; play "pick_s"; order 10 (own); point at the eyes not yet done.
    public static void EyeBrushPress(Drag t)
    {
        PickUp(t);
        Point(t, "indleft", collision.lefteye, Half);
        Point(t, "indright", collision.righteye, Half);
    }

    // tool22 — release: resume tweens; order 5 (own); hide "indleft", "indright".
    public static void EyeBrushRelease(Drag t)
    {
        t.ResumeTweens();
        t.OwnOrder(5);
        t.Hide("indleft");
        t.Hide("indright");
    }

    private static void PickUp(Drag t)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.OwnOrder(10);
    }

    private static void Point(Drag t, string indicator, bool zoneDone, float scaleX)
    {
        if (zoneDone) t.ScaleTo(indicator, 0, 0);
        else t.ScaleTo(indicator, scaleX, Half);
    }
}

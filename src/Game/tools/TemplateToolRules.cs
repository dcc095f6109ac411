using PetalSalon.Game.Shell;

namespace PetalSalon.Game.Tools;

/// <summary>
/// Tools that no salon stage hands out: basket items, the net and the spray that clear zones and
/// knock objects down, the shovel whose zones wait behind gates, and tools that only point.
/// Zone progress lives in run-long game-state flags, so a zone once done stays done.
/// </summary>
internal static class TemplateToolRules
{
    /// <summary>One zone of a zone tool: its rectangle, its marker, its flag and what falls when it is done.</summary>
    private sealed record Zone(string Rect, string Indicator, Func<bool> Flag, Action? Set = null, string? Falls = null);

    private static GameManager State => GameManager.Instance;

    private static readonly Zone[] JalaZones =
    [
        new("rct_jala1", "ind_jala1", () => State.jala1, () => State.jala1 = true, "p2"),
        new("rct_jala2", "ind_jala2", () => State.jala2, () => State.jala2 = true, "p3"),
        new("rct_jala3", "ind_jala3", () => State.jala3, () => State.jala3 = true, "p4"),
        new("rct_jala4", "ind_jala4", () => State.jala4, () => State.jala4 = true, "p5"),
    ];

    // The shovel's flags are gates that something else opens; the shovel never sets them.
    private static readonly Zone[] BelchaZones =
    [
        new("rct_belcha1", "ind_belcha1", () => State.tati0),
        new("rct_belcha2", "ind_belcha2", () => State.tati1),
        new("rct_belcha3", "ind_belcha3", () => State.tati2),
    ];

    private static readonly Zone[] SprayZones =
    [
        new("rct_makhi1", "point1", () => State.makhi1, () => State.makhi1 = true, "p9"),
        new("rct_makhi2", "point2", () => State.makhi2, () => State.makhi2 = true, "p10"),
        new("rct_makhi3", "point3", () => State.makhi3, () => State.makhi3 = true, "p11"),
    ];

    // p12 … p15 — press: pause tweens; reset rotation; play "pick_s"; order 10 (toolkit sprite of own name); show "ind_basket".
    public static void ToyPress(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, t.Name, "ind_basket");
    }

    // p12 … p15 — drag: inside "rct_basket": remove drag from own name; hide "ind_basket".
    public static void ToyDrag(Drag t) => DropIn(t, "rct_basket");

    // p2 … p6 — press: pause tweens; play "pick_s"; order 10 (toolkit sprite of own name); show "ind_basket".
    public static void FruitPress(Drag t)
    {
        t.PauseTweens();
        PickUp(t, t.Name, "ind_basket");
    }

    // p2 … p6 — drag: inside "basket_rct": remove drag from own name; hide "ind_basket".
    public static void FruitDrag(Drag t) => DropIn(t, "basket_rct");

    private static readonly string[] JalaMarkers = JalaZones.Select(z => z.Indicator).ToArray();
    private static readonly string[] SprayMarkers = SprayZones.Select(z => z.Indicator).ToArray();

    // jala — press: pause tweens; reset rotation; play "pick_s"; order 10; show all four zone markers.
    public static void JalaPress(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, "jala", JalaMarkers);
    }

    // jala — drag: hide the markers of done zones, then sweep each zone the net is in.
    public static void JalaDrag(Drag t) => Sweep(t, "jala", JalaZones, () => { });

    // belcha — press: for each open gate pick the shovel up and show its marker; then hide the closed ones.
    public static void BelchaPress(Drag t)
    {
        foreach (var zone in BelchaZones)
        {
            if (!zone.Flag()) continue;
            t.PauseTweens();
            PickUp(t, "belcha", zone.Indicator);
        }
        foreach (var zone in BelchaZones)
            if (!zone.Flag()) t.Hide(zone.Indicator);
    }

    // belcha — drag: the first open zone the shovel is in keeps it there.
    public static void BelchaDrag(Drag t)
    {
        foreach (var zone in BelchaZones)
        {
            if (!zone.Flag() || !t.Inside(zone.Rect)) continue;
            t.RemoveDragFrom("belcha");
            t.Hide(zone.Indicator);
        }
    }

    // spray — press: pause tweens; reset rotation; play "pick_s"; order 10; show the points; mist on;
    // hide the points of zones already done.
    public static void SprayPress(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, "spray", SprayMarkers);
        t.PlayParticles("spray_p");
        foreach (var zone in SprayZones)
            if (zone.Flag()) t.Hide(zone.Indicator);
    }

    // spray — drag (build index 2 only): as the net, and the mist stops with the last zone.
    public static void SprayDrag(Drag t) => Sweep(t, "spray", SprayZones, () => t.StopParticles("spray_p"));

    // broom — press: pause tweens; reset rotation; play "pick_s"; order 10; show "ind_broom"; sweep animation.
    public static void BroomPress(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, "broom", "ind_broom");
        t.PlayAnimation("broom");
    }

    // zoom, comb, saw, duster — press: pause tweens; play "pick_s"; order 10; show their markers.
    public static void ZoomPress(Drag t) => PointerToolPress(t, "zoom", "ind_zoom1", "ind_zoom2", "ind_zoom3");
    public static void CombPress(Drag t) => PointerToolPress(t, "comb", "ind_pony");
    public static void SawPress(Drag t) => PointerToolPress(t, "saw", "ind_brush");
    public static void DusterPress(Drag t) => PointerToolPress(t, "duster", "ind_brush");

    private static void PointerToolPress(Drag t, string tool, params string[] indicators)
    {
        t.PauseTweens();
        PickUp(t, tool, indicators);
    }

    private static void PickUp(Drag t, string tool, params string[] indicators)
    {
        t.PlaySound("pick_s");
        t.ToolkitOrder(tool, 10);
        foreach (var indicator in indicators) t.Show(indicator);
    }

    private static void DropIn(Drag t, string basket)
    {
        if (!t.Inside(basket)) return;
        t.RemoveDragFrom(t.Name);
        t.Hide("ind_basket");
    }

    private static void Sweep(Drag t, string tool, Zone[] zones, Action finish)
    {
        foreach (var zone in zones)
            if (zone.Flag()) t.Hide(zone.Indicator);
        foreach (var zone in zones)
        {
            if (!t.Inside(zone.Rect)) continue;
            t.Hide(zone.Indicator);
            t.AddPhysicsBody(zone.Falls!);
            zone.Set!();
            if (!zones.All(z => z.Flag())) continue;
            t.RemoveDragFrom(tool);
            t.RemoveBoxCollider(tool);
            finish();
        }
    }
}

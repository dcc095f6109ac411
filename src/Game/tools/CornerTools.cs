using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using static PetalSalon.Game.Tools.ToolObjects;

namespace PetalSalon.Game.Tools;

/// <summary>
/// A tool of the play corner, which no salon stage hands out. Picked up, it rises and shows its
/// markers. Zone progress lives in run-long game-state flags, so a zone once done stays done.
/// </summary>
internal abstract class CornerTool(params string[] names) : Tool(names)
{
    private readonly Named<SoundSource> pick = PickSound;

    protected static GameManager State => GameManager.Instance;

    protected void PickUp(Drag t, Named<ToolkitSprite> sprite, params IEnumerable<Named> markers)
    {
        t.Play(pick);
        t.Order(sprite, 10);
        foreach (var marker in markers) t.Show(marker);
    }

    protected void PickUp(Drag t, Own<ToolkitSprite> sprite, Named marker)
    {
        t.Play(pick);
        t.OrderByOwnName(sprite, 10);
        t.Show(marker);
    }

    protected static Named<ToolkitSprite> Sprite(string name) => new(name);
}

/// <summary>One zone of a zone tool: its rectangle, its marker, its flag and what falls when it is done.</summary>
internal sealed record Zone(Named<SpriteDrawer> Rect, Named Indicator, Func<bool> Flag, Action? Set = null, Named? Falls = null)
{
    public Zone(string rect, string indicator, Func<bool> flag, Action? set = null, string? falls = null)
        : this(new Named<SpriteDrawer>(rect), new Named(indicator), flag, set, falls is null ? null : new Named(falls)) { }
}

/// <summary>Something to tidy away: dropped inside its basket, it stays there.</summary>
internal abstract class BasketItem(string basket, params string[] names) : CornerTool(names)
{
    private readonly Own<ToolkitSprite> self = new();
    private readonly Own item = new();
    private readonly Named marker = new("ind_basket");
    private readonly Named<SpriteDrawer> into = new(basket);

    protected void PickUp(Drag t) => PickUp(t, self, marker);

    protected override void Dragged(Drag t)
    {
        if (!t.Inside(into)) return;
        t.RemoveDragFrom(item);
        t.Hide(marker);
    }
}

/// <summary>A toy for the toy box; it straightens when picked up.</summary>
internal sealed class Toy() : BasketItem("rct_basket", "p12", "p13", "p14", "p15")
{
    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t);
    }
}

/// <summary>A fruit for the fruit basket; it keeps its tilt.</summary>
internal sealed class Fruit() : BasketItem("basket_rct", "p2", "p3", "p4", "p5", "p6")
{
    public override void Press(Drag t)
    {
        t.PauseTweens();
        PickUp(t);
    }
}

/// <summary>
/// A tool that clears zones: passing over one knocks its object down and sets its flag; with
/// every flag set the tool is done and can no longer be pressed.
/// </summary>
internal abstract class ZoneSweeper(string name) : CornerTool(name)
{
    private readonly Named self = new(name);
    private readonly Named<BoxCollider2D> grip = new(name);
    protected readonly Named<ToolkitSprite> sprite = Sprite(name);

    protected abstract Zone[] Zones { get; }

    protected Named[] Markers => Zones.Select(z => z.Indicator).ToArray();

    protected void Sweep(Drag t, Action finish)
    {
        foreach (var zone in Zones)
            if (zone.Flag()) t.Hide(zone.Indicator);
        foreach (var zone in Zones)
        {
            if (!t.Inside(zone.Rect)) continue;
            t.Hide(zone.Indicator);
            t.AddPhysicsBody(zone.Falls!);
            zone.Set!();
            if (!Zones.All(z => z.Flag())) continue;
            t.RemoveDragFrom(self);
            t.RemoveBoxCollider(grip);
            finish();
        }
    }
}

/// <summary>The net: it knocks the four fruits off the tree.</summary>
internal sealed class Net() : ZoneSweeper("jala")
{
    protected override Zone[] Zones { get; } =
    [
        new("rct_jala1", "ind_jala1", () => State.jala1, () => State.jala1 = true, "p2"),
        new("rct_jala2", "ind_jala2", () => State.jala2, () => State.jala2 = true, "p3"),
        new("rct_jala3", "ind_jala3", () => State.jala3, () => State.jala3 = true, "p4"),
        new("rct_jala4", "ind_jala4", () => State.jala4, () => State.jala4 = true, "p5"),
    ];

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, sprite, Markers);
    }

    protected override void Dragged(Drag t) => Sweep(t, () => { });
}

/// <summary>
/// The spray: it mists from every press until its last zone is done, and knocks the three flies
/// down. Its zones clear only in build index 2 (the character selection); elsewhere it only mists.
/// </summary>
internal sealed class Spray() : ZoneSweeper("spray")
{
    private readonly Named<ParticleSystem> mist = new("spray_p");

    protected override int? DragOnlyInScene => 2;

    protected override Zone[] Zones { get; } =
    [
        new("rct_makhi1", "point1", () => State.makhi1, () => State.makhi1 = true, "p9"),
        new("rct_makhi2", "point2", () => State.makhi2, () => State.makhi2 = true, "p10"),
        new("rct_makhi3", "point3", () => State.makhi3, () => State.makhi3 = true, "p11"),
    ];

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, sprite, Markers);
        t.Play(mist);
        foreach (var zone in Zones)
            if (zone.Flag()) t.Hide(zone.Indicator);
    }

    protected override void Dragged(Drag t) => Sweep(t, () => t.Stop(mist));
}

/// <summary>The shovel: each of its beds takes it only once its gate is open, which the shovel never opens itself.</summary>
internal sealed class Shovel() : CornerTool("belcha")
{
    private readonly Named self = new("belcha");
    private readonly Named<ToolkitSprite> sprite = Sprite("belcha");

    private readonly Zone[] beds =
    [
        new("rct_belcha1", "ind_belcha1", () => State.tati0),
        new("rct_belcha2", "ind_belcha2", () => State.tati1),
        new("rct_belcha3", "ind_belcha3", () => State.tati2),
    ];

    public override void Press(Drag t)
    {
        foreach (var bed in beds)
        {
            if (!bed.Flag()) continue;
            t.PauseTweens();
            PickUp(t, sprite, bed.Indicator);
        }
        foreach (var bed in beds)
            if (!bed.Flag()) t.Hide(bed.Indicator);
    }

    protected override void Dragged(Drag t)
    {
        foreach (var bed in beds)
        {
            if (!bed.Flag() || !t.Inside(bed.Rect)) continue;
            t.RemoveDragFrom(self);
            t.Hide(bed.Indicator);
        }
    }
}

/// <summary>The broom: it sweeps its animation while held.</summary>
internal sealed class Broom() : CornerTool("broom")
{
    private readonly Named<ToolkitSprite> sprite = Sprite("broom");
    private readonly Named<SpriteAnimator> sweep = new("broom");
    private readonly Named marker = new("ind_broom");

    public override void Press(Drag t)
    {
        t.PauseTweens();
        t.ResetRotation();
        PickUp(t, sprite, marker);
        t.PlayAnimation(sweep);
    }
}

/// <summary>A tool that only points: picked up, it shows its markers.</summary>
internal abstract class PointingTool(string name, params string[] markers) : CornerTool(name)
{
    private readonly Named<ToolkitSprite> sprite = Sprite(name);
    private readonly Named[] shown = markers.Select(m => new Named(m)).ToArray();

    public override void Press(Drag t)
    {
        t.PauseTweens();
        PickUp(t, sprite, shown);
    }
}

internal sealed class Zoom() : PointingTool("zoom", "ind_zoom1", "ind_zoom2", "ind_zoom3");

internal sealed class Comb() : PointingTool("comb", "ind_pony");

internal sealed class Saw() : PointingTool("saw", "ind_brush");

internal sealed class Duster() : PointingTool("duster", "ind_brush");

using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Game.Shell;

/// <summary>
/// The card in front of everything that leaves the game or the child's hands (links, sharing):
/// a sum a small child cannot answer, three numbers and a close button. An answer counts only
/// when it is pressed and held while a ring fills, so taps and drumming never pass. The card
/// takes no press in its first moment, and none that began before it. The right number goes on;
/// a wrong one closes the card and its asker must wait before asking again. A scene change
/// closes a card its scene asked for, so nothing of a scene that is gone runs; an advert's card
/// goes with the advert. It sits above adverts and, while it shows, every press is its own.
/// </summary>
public sealed class GrownUpGate : IPointerOverlay, IFrameHook
{
    public const int Layer = AdvertSdk.OverlayLayer + 1000;
    public const float HoldSeconds = 1.5f;
    public const float ArmSeconds = 0.5f;
    public const float WrongWaitSeconds = 10f;
    private const float NumberSize = 1.7f;
    private const float CloseSize = 1.1f;
    private static readonly float[] Slots = [-2.4f, 0f, 2.4f];
    private static readonly Vector2 CloseAt = new(4.1f, 2.4f);
    private static readonly Colour Plum = new(0.294f, 0.18f, 0.31f, 1f);
    private static readonly Colour Cream = new(1f, 0.957f, 0.902f, 1f);
    private static readonly ConditionalWeakTable<Engine, GrownUpGate> PerEngine = new();

    private readonly Engine _engine;
    private readonly Dictionary<object, double> _waitUntil = new();
    private Random _random = new(unchecked((int)DateTime.UtcNow.Ticks));
    private Action? _onRight;
    private object _asker = "";
    private GateQuestion? _question;
    private double _askedAt;
    private Func<bool> _stillWanted = () => false;
    private int _held = -1;
    private double _heldSince;

    private GrownUpGate(Engine engine)
    {
        _engine = engine;
        engine.AddFrameHook(this);
        PointerOverlays.Stack(engine.Pointer, this);
        engine.Drawing.Overlay += Draw;
    }

    /// <summary>Every picture the gate draws; the content check reads them at start, though no scene names them.</summary>
    public static IEnumerable<string> Pictures => ["ui/dim", "ui/gate_card", "ui/gate_number", "ads/btn_close", HoldRing.Bead];

    /// <summary>The engine's gate; made after its advertising layer, so it is drawn and asked above it.</summary>
    public static GrownUpGate Of(Engine engine)
    {
        AdvertSdk.Of(engine);
        return PerEngine.GetValue(engine, static e => new GrownUpGate(e));
    }

    /// <summary>Off in grown-up builds: everything behind it goes on at once.</summary>
    public bool On { get; set; } = true;

    public bool IsShowing => _onRight is not null && _stillWanted();

    /// <summary>The sum on the card, while it shows.</summary>
    public GateQuestion? Question => IsShowing ? _question : null;

    /// <summary>
    /// The gate's sums come from a source of its own, seeded from the clock so launches differ;
    /// a run that must replay (a script, a recording, a given seed) seeds it.
    /// </summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>
    /// Runs <paramref name="onRight"/> once a grown-up has answered. <paramref name="asker"/> is who
    /// waits after a wrong answer (a link); by default the button that was pressed. The card goes
    /// when <paramref name="stillWanted"/> stops holding; by default when the scene that asked is
    /// replaced. A second ask while the card shows is ignored; an asker still waiting wiggles "not yet".
    /// </summary>
    public void Ask(Action onRight, object? asker = null, Func<bool>? stillWanted = null)
    {
        if (!On) { onRight(); return; }
        if (IsShowing) return;
        var pressed = _engine.Pointer.Held;
        asker ??= (object?)pressed ?? "";
        if (_waitUntil.TryGetValue(asker, out var until) && _engine.Clock.Now < until)
        {
            if (pressed is not null) (pressed.Get<NotYet>() ?? pressed.Add<NotYet>()).Wiggle();
            return;
        }
        _question = GateQuestion.Draw(_random);
        _onRight = onRight;
        _asker = asker;
        _askedAt = _engine.Clock.Now;
        var loads = _engine.Scenes.LoadsDone;
        _stillWanted = stillWanted ?? (() => _engine.Scenes.LoadsDone == loads);
        _held = -1;
    }

    /// <summary>Hands the link to the desktop's opener once a grown-up has answered.</summary>
    public void OpenLink(string url, Func<bool>? stillWanted = null) => Ask(() => _engine.Services.OpenLink(url), url, stillWanted);

    /// <summary>Where the gate's parts are while it shows: "right", "wrong" or "close".</summary>
    public Vector2? Point(string part)
    {
        if (Question is not { } q) return null;
        return part switch
        {
            "right" => NumberAt(q.Right),
            "wrong" => NumberAt((q.Right + 1) % 3),
            "close" => CloseAt,
            _ => null,
        };
    }

    /// <summary>How a grown-up presses a part: after the card is ready, and a number held until the ring is full.</summary>
    public (double Wait, double Hold)? TapTiming(string part)
    {
        if (!IsShowing) return null;
        var wait = Math.Max(0, ArmSeconds - (_engine.Clock.Now - _askedAt)) + 2 / 60.0;
        return (wait, part == "close" ? 3 / 60.0 : HoldSeconds + 3 / 60.0);
    }

    private bool Armed => _engine.Clock.Now - _askedAt >= ArmSeconds - 1e-6;

    private static Vector2 NumberAt(int slot) => new(Slots[slot], -0.9f);

    bool IPointerOverlay.Take(PointerEvent e, Vector2 world)
    {
        if (!IsShowing) return false;
        switch (e.Kind)
        {
            case PointerEventKind.Down when Armed:
                if (Vector2.Distance(world, CloseAt) <= CloseSize * 0.6f) { Close(); break; }
                _held = Enumerable.Range(0, 3).FirstOrDefault(slot => OnNumber(world, slot), -1);
                _heldSince = _engine.Clock.Now;
                break;
            case PointerEventKind.Move when _held >= 0 && !OnNumber(world, _held):
            case PointerEventKind.Up:
                _held = -1; // a finger that slides off or lifts early answers nothing
                break;
        }
        return true; // early presses, and presses beside the numbers, do nothing
    }

    private static bool OnNumber(Vector2 world, int slot) => Vector2.Distance(world, NumberAt(slot)) <= NumberSize / 2;

    void IFrameHook.BeforeFrame(Engine engine) { }

    void IFrameHook.AfterFrame(Engine engine)
    {
        if (!IsShowing || _held < 0 || HeldFor < HoldSeconds - 1e-6) return;
        var then = _onRight!;
        var right = _held == _question!.Right;
        if (!right) _waitUntil[_asker] = engine.Clock.Now + WrongWaitSeconds;
        Close();
        if (right) then();
    }

    private float HeldFor => _held < 0 ? 0 : (float)(_engine.Clock.Now - _heldSince);

    private void Close()
    {
        _onRight = null;
        _held = -1;
    }

    private void Draw(DrawList list)
    {
        if (Question is not { } q) return;
        var sprites = _engine.Sprites;
        if (sprites.TryGet("ui/dim", out var dim))
            OverlayItems.Sprite(list, dim, Vector2.Zero, 2 * Camera.HalfHeight, Layer, new Colour(0.18f, 0.12f, 0.2f, 0.6f), new Vector2(1.2f, 1.2f));
        if (sprites.TryGet("ui/gate_card", out var card)) OverlayItems.Sprite(list, card, new Vector2(0, 0.2f), 6f, Layer);
        OverlayItems.Text(list, "For grown-ups", new Vector2(0, 2.55f), 0.55f, Layer);
        // Plum on the card's cream, outlined in cream: a plum outline thickens "×" and "=" into blobs.
        OverlayItems.Text(list, $"{q.A} \u00D7 {q.B} = ?", new Vector2(0, 0.95f), 1.0f, Layer, Plum, Cream);
        var ready = Armed;
        for (var slot = 0; slot < 3; slot++)
        {
            var held = slot == _held;
            var size = NumberSize * (held ? 1f + 0.08f * Math.Min(1f, HeldFor / HoldSeconds) : 1f);
            var tint = ready ? Colour.White : new Colour(1f, 1f, 1f, 0.6f);
            if (sprites.TryGet("ui/gate_number", out var disc)) OverlayItems.Sprite(list, disc, NumberAt(slot), size, Layer, tint);
            OverlayItems.Text(list, q.Answers[slot].ToString(CultureInfo.InvariantCulture), NumberAt(slot), 0.75f, Layer);
            if (held) HoldRing.Draw(list, sprites, NumberAt(slot), NumberSize * 0.62f, HeldFor / HoldSeconds, Layer);
        }
        if (sprites.TryGet("ads/btn_close", out var close)) OverlayItems.Sprite(list, close, CloseAt, CloseSize, Layer);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Game.Shell;

/// <summary>
/// The card in front of everything that leaves the game or the child's hands (links, sharing):
/// a sum a small child cannot answer, three numbers to pick from and a close button. The right
/// number goes on; a wrong one or the close button goes back to the game. It sits above adverts
/// and, while it shows, every press is its own.
/// </summary>
public sealed class GrownUpGate : IPointerOverlay
{
    public const int Layer = AdvertSdk.OverlayLayer + 1000;
    private const float NumberSize = 1.7f;
    private const float CloseSize = 1.1f;
    private static readonly float[] Slots = [-2.4f, 0f, 2.4f];
    private static readonly Vector2 CloseAt = new(4.1f, 2.4f);
    private static readonly ConditionalWeakTable<Engine, GrownUpGate> PerEngine = new();

    private readonly Engine _engine;
    private readonly int[] _answers = new int[3];
    private Action? _onRight;
    private string _question = "";
    private int _right;

    private GrownUpGate(Engine engine)
    {
        _engine = engine;
        PointerOverlays.Stack(engine.Pointer, this);
        var previous = engine.Drawing.Overlay;
        engine.Drawing.Overlay = list => { previous?.Invoke(list); Draw(list); };
    }

    /// <summary>The engine's gate; made after its advertising layer, so it is drawn and asked above it.</summary>
    /// <summary>Every picture the gate draws; the content check reads them at start, though no scene names them.</summary>
    public static IEnumerable<string> Pictures => ["ui/dim", "ui/gate_card", "ui/gate_number", "ads/btn_close"];

    public static GrownUpGate Of(Engine engine)
    {
        AdvertSdk.Of(engine);
        return PerEngine.GetValue(engine, static e => new GrownUpGate(e));
    }

    /// <summary>Off in grown-up builds: everything behind it goes on at once.</summary>
    public bool On { get; set; } = true;

    public bool IsShowing => _onRight is not null;

    /// <summary>Runs <paramref name="onRight"/> once a grown-up has answered; a second ask while one shows is ignored.</summary>
    public void Ask(Action onRight)
    {
        if (!On) { onRight(); return; }
        if (IsShowing) return;
        var a = _engine.Random.Range(3, 6);
        var b = _engine.Random.Range(3, 6);
        _question = $"{a} \u00D7 {b} = ?";
        _right = _engine.Random.Range(0, 3);
        int[] wrong = [a * b + a, a * b - b];
        for (int slot = 0, w = 0; slot < 3; slot++) _answers[slot] = slot == _right ? a * b : wrong[w++];
        _onRight = onRight;
    }

    /// <summary>Hands the link to the desktop's opener once a grown-up has answered.</summary>
    public void OpenLink(string url) => Ask(() => _engine.Services.OpenLink(url));

    /// <summary>Where the gate's parts are while it shows: "right", "wrong" or "close".</summary>
    public Vector2? Point(string part)
    {
        if (!IsShowing) return null;
        return part switch
        {
            "right" => NumberAt(_right),
            "wrong" => NumberAt((_right + 1) % 3),
            "close" => CloseAt,
            _ => null,
        };
    }

    private static Vector2 NumberAt(int slot) => new(Slots[slot], -0.9f);

    bool IPointerOverlay.Take(PointerEvent e, Vector2 world)
    {
        if (!IsShowing) return false;
        if (e.Kind != PointerEventKind.Down) return true;
        if (Vector2.Distance(world, CloseAt) <= CloseSize * 0.6f) { _onRight = null; return true; }
        for (var slot = 0; slot < 3; slot++)
        {
            if (Vector2.Distance(world, NumberAt(slot)) > NumberSize / 2) continue;
            var then = _onRight!;
            _onRight = null;
            if (slot == _right) then();
            return true;
        }
        return true; // a press beside the numbers does nothing
    }

    private void Draw(DrawList list)
    {
        if (!IsShowing) return;
        var sprites = _engine.Sprites;
        if (sprites.TryGet("ui/dim", out var dim))
            OverlayItems.Sprite(list, dim, Vector2.Zero, 2 * Camera.HalfHeight, Layer, new Colour(0.18f, 0.12f, 0.2f, 0.6f), new Vector2(1.2f, 1.2f));
        if (sprites.TryGet("ui/gate_card", out var card)) OverlayItems.Sprite(list, card, new Vector2(0, 0.2f), 6f, Layer);
        OverlayItems.Text(list, "For grown-ups", new Vector2(0, 2.55f), 0.55f, Layer);
        OverlayItems.Text(list, _question, new Vector2(0, 0.95f), 1.0f, Layer, new Colour(0.294f, 0.18f, 0.31f, 1f));
        for (var slot = 0; slot < 3; slot++)
        {
            if (sprites.TryGet("ui/gate_number", out var disc)) OverlayItems.Sprite(list, disc, NumberAt(slot), NumberSize, Layer);
            OverlayItems.Text(list, _answers[slot].ToString(System.Globalization.CultureInfo.InvariantCulture), NumberAt(slot), 0.75f, Layer);
        }
        if (sprites.TryGet("ads/btn_close", out var close)) OverlayItems.Sprite(list, close, CloseAt, CloseSize, Layer);
    }
}

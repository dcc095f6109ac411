using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Services;

namespace PetalSalon.Game.Shell;

/// <summary>
/// The grown-ups' corner, reached past the gate from the menu's gear button: sound, music and
/// house adverts on or off, and the folder of the family's photos. Each switch flips on the press
/// that touches it; the choices are the game's own (the host keeps them between runs). While the
/// corner is open every press is its own.
/// </summary>
public sealed class GrownUpsCorner : IPointerOverlay
{
    public const int Layer = ShareSheet.Layer + 100;
    private const float ChoiceSize = 1.8f;
    private const float CloseSize = 1.2f;
    private const float SwitchHeight = 0.6f;
    private static readonly Vector2 CloseAt = new(4.1f, 2.4f);
    private static readonly Colour Plum = new(0.294f, 0.18f, 0.31f, 1f);
    private static readonly ConditionalWeakTable<Engine, GrownUpsCorner> PerEngine = new();

    public enum Choice : byte { Sound, Music, Adverts, Photos }

    private sealed record Spot(Choice Choice, string Label, string On, string Off, float X);

    private static readonly Spot[] Spots =
    [
        new(Choice.Sound, "Sound", "ui/sound_on", "ui/sound_off", -3.15f),
        new(Choice.Music, "Music", "ui/music_on", "ui/music_off", -1.05f),
        new(Choice.Adverts, "Adverts", "ui/adverts_on", "ui/adverts_off", 1.05f),
        new(Choice.Photos, "Photos", "ui/share_photo", "ui/share_photo", 3.15f),
    ];

    /// <summary>Every picture the corner draws; the content check reads them at start, though no scene names them.</summary>
    public static IEnumerable<string> Pictures =>
        ["ui/flash", "ui/gate_card", "ui/switch_on", "ui/switch_off", "ads/btn_close", .. Spots.SelectMany(s => new[] { s.On, s.Off }).Distinct()];

    private readonly Engine _engine;

    private GrownUpsCorner(Engine engine)
    {
        _engine = engine;
        PointerOverlays.Stack(engine.Pointer, this);
        engine.Drawing.Overlay += Draw;
    }

    /// <summary>The engine's corner; made before the gate, so the gate is drawn and asked above it.</summary>
    public static GrownUpsCorner Of(Engine engine) => PerEngine.GetValue(engine, static e => new GrownUpsCorner(e));

    public bool IsOpen { get; private set; }

    public void Open() => IsOpen = true;

    /// <summary>Where a choice's button is while the corner is open ("sound", "music", "adverts", "photos", "close"; play scripts press them there).</summary>
    public Vector2? Point(string part)
    {
        if (!IsOpen) return null;
        if (part == "close") return CloseAt;
        return Enum.TryParse<Choice>(part, ignoreCase: true, out var choice) ? At(Array.Find(Spots, s => s.Choice == choice)!) : null;
    }

    public bool IsOn(Choice choice)
    {
        var choices = GrownUpChoices.Of(_engine);
        return choice switch
        {
            Choice.Sound => !_engine.Audio.Muted,
            Choice.Music => choices.Music,
            Choice.Adverts => choices.HouseAdverts,
            _ => true,
        };
    }

    public void Press(Choice choice)
    {
        var choices = GrownUpChoices.Of(_engine);
        switch (choice)
        {
            case Choice.Sound: _engine.Audio.Muted = !_engine.Audio.Muted; break;
            case Choice.Music: choices.Music = !choices.Music; break;
            case Choice.Adverts: choices.HouseAdverts = !choices.HouseAdverts; break;
            case Choice.Photos: _engine.Services.ShowPhotos(); break;
        }
    }

    private static Vector2 At(Spot spot) => new(spot.X, 0.2f);

    bool IPointerOverlay.Take(PointerEvent e, Vector2 world)
    {
        if (!IsOpen) return false;
        if (e.Kind != PointerEventKind.Down) return true;
        if (Vector2.Distance(world, CloseAt) <= CloseSize * 0.6f)
        {
            IsOpen = false;
            return true;
        }
        // The switch under a choice belongs to it too.
        var spot = Array.Find(Spots, s => MathF.Abs(world.X - s.X) <= ChoiceSize / 2 && world.Y <= At(s).Y + ChoiceSize / 2 && world.Y >= At(s).Y - ChoiceSize / 2 - SwitchHeight * 1.5f);
        if (spot is not null) Press(spot.Choice);
        return true;
    }

    private void Draw(DrawList list)
    {
        if (!IsOpen) return;
        var sprites = _engine.Sprites;
        if (sprites.TryGet("ui/flash", out var dim))
            OverlayItems.Sprite(list, dim, Vector2.Zero, 2 * Camera.HalfHeight + 2, Layer, new Colour(0.29f, 0.18f, 0.31f, 0.55f),
                new Vector2((2 * Camera.HalfWidth + 2) / (2 * Camera.HalfHeight + 2) * dim.Height / dim.Width, 1));
        // The same card as the gate's question, so the corner reads as its next page.
        if (sprites.TryGet("ui/gate_card", out var card)) OverlayItems.Sprite(list, card, new Vector2(0, 0.2f), 6f, Layer);
        OverlayItems.Text(list, "For grown-ups", new Vector2(0, 2.55f), 0.55f, Layer);
        foreach (var spot in Spots)
        {
            var on = IsOn(spot.Choice);
            var at = At(spot);
            if (sprites.TryGet(on ? spot.On : spot.Off, out var icon)) OverlayItems.Sprite(list, icon, at, ChoiceSize, Layer);
            var below = at - new Vector2(0, ChoiceSize / 2 + SwitchHeight * 0.75f);
            if (spot.Choice == Choice.Photos) OverlayItems.Text(list, spot.Label, below, 0.4f, Layer, Plum);
            else if (sprites.TryGet(on ? "ui/switch_on" : "ui/switch_off", out var pill)) OverlayItems.Sprite(list, pill, below, SwitchHeight, Layer);
            if (spot.Choice != Choice.Photos) OverlayItems.Text(list, spot.Label, below - new Vector2(0, SwitchHeight * 0.85f), 0.36f, Layer, Plum);
        }
        if (sprites.TryGet("ads/btn_close", out var close)) OverlayItems.Sprite(list, close, CloseAt, CloseSize, Layer);
    }
}

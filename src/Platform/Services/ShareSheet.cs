using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Platform.Services;

public enum ShareChoice : byte { Copy, Mail, Photo, Close }

/// <summary>
/// The share chooser of a desktop: drawn over the game with its title, it offers what a desktop
/// has (copy the text, write an e-mail, show the saved photos) and a close button. While it is
/// open the pointer belongs to it, and nothing leaves the game until a choice is made.
/// </summary>
public sealed class ShareSheet : IShareBridge, IPointerOverlay
{
    public const int Layer = 30100;
    private const float ButtonSize = 2.2f;
    private const float CloseSize = 1.2f;
    /// <summary>How long the "copied" picture shows where Copy was, fading at the end, so a child sees it worked.</summary>
    private const float CopiedSeconds = 1.3f;
    private const string CopiedSprite = "ui/share_copied";

    private static readonly ConditionalWeakTable<Engine, ShareSheet> PerEngine = new();

    private static readonly (ShareChoice Choice, string Sprite, Vector2 At, float Size)[] Buttons =
    [
        (ShareChoice.Copy, "ui/share_copy", new Vector2(-3f, -0.5f), ButtonSize),
        (ShareChoice.Mail, "ui/share_mail", new Vector2(0f, -0.5f), ButtonSize),
        (ShareChoice.Photo, "ui/share_photo", new Vector2(3f, -0.5f), ButtonSize),
        (ShareChoice.Close, "ads/btn_close", new Vector2(4.1f, 2.25f), CloseSize),
    ];

    /// <summary>Every picture the chooser draws; the content check reads them at start, though no scene names them.</summary>
    public static IEnumerable<string> Pictures => ["ui/flash", "ui/share_panel", CopiedSprite, .. Buttons.Select(b => b.Sprite)];

    private readonly Engine _engine;
    private string _subject = "";
    private string _text = "";
    private double _copiedAt = double.NegativeInfinity;

    private ShareSheet(Engine engine)
    {
        _engine = engine;
        PointerOverlays.Stack(engine.Pointer, this);
        engine.Drawing.Overlay += Draw;
    }

    public static ShareSheet Of(Engine engine) => PerEngine.GetValue(engine, static e => new ShareSheet(e));

    public bool IsOpen { get; private set; }
    public string Title { get; private set; } = "";

    /// <summary>The "copied" picture is on show.</summary>
    public bool ShowsCopied => _engine.Clock.Now - _copiedAt < CopiedSeconds;

    public void ShareText(string subject, string text, string chooserTitle)
    {
        _subject = subject;
        _text = text;
        Title = chooserTitle;
        IsOpen = true;
    }

    /// <summary>Where a choice's button is while the chooser is open (play scripts press it there).</summary>
    public Vector2? ButtonOf(ShareChoice choice) => IsOpen ? Array.Find(Buttons, b => b.Choice == choice).At : null;

    public void Choose(ShareChoice choice)
    {
        if (!IsOpen) return;
        IsOpen = false;
        var services = _engine.Services;
        switch (choice)
        {
            case ShareChoice.Copy:
                var copied = services.Clipboard.SetText(_text);
                if (copied) _copiedAt = _engine.Clock.Now;
                _engine.Log.Write(copied ? "share: text copied" : "share: the clipboard refused the text");
                break;
            case ShareChoice.Mail:
                services.OpenLink(MailLink(_subject, _text));
                break;
            case ShareChoice.Photo:
                services.ShowPhotos();
                break;
        }
    }

    /// <summary>An e-mail with the subject and the text, for the desktop's mail program.</summary>
    public static string MailLink(string subject, string text) =>
        $"mailto:?subject={Uri.EscapeDataString(subject)}&body={Uri.EscapeDataString(text)}";

    bool IPointerOverlay.Take(PointerEvent e, Vector2 world)
    {
        if (!IsOpen) return false;
        if (e.Kind != PointerEventKind.Down) return true;
        foreach (var (choice, _, at, size) in Buttons)
        {
            if (Vector2.Distance(world, at) > size / 2) continue;
            Choose(choice);
            break;
        }
        return true;
    }

    private void Draw(DrawList list)
    {
        var sprites = _engine.Sprites;
        if (ShowsCopied && sprites.TryGet(CopiedSprite, out var copied))
        {
            var left = (float)(CopiedSeconds - (_engine.Clock.Now - _copiedAt));
            Add(list, copied, Buttons[0].At, new Vector2(ButtonSize / copied.Height), Colour.White.WithAlpha(Math.Clamp(left / 0.3f, 0, 1)), order: 3);
        }
        if (!IsOpen) return;
        // a little larger than the screen: a small picture stretched this far softens at its edges
        if (sprites.TryGet("ui/flash", out var rect))
            Add(list, rect, Vector2.Zero, new Vector2((2 * Camera.HalfWidth + 2) / rect.Width, (2 * Camera.HalfHeight + 2) / rect.Height), new Colour(0.29f, 0.18f, 0.31f, 0.55f));
        if (sprites.TryGet("ui/share_panel", out var panel)) Add(list, panel, Vector2.Zero, new Vector2(9.6f / panel.Width), Colour.White);
        ref var title = ref list.Next();
        title = new DrawItem
        {
            Kind = DrawKind.Text, Text = Title, Position = new Vector2(0, 1.55f), Scale = Vector2.One, TextSize = 0.75f,
            Colour = new Colour(0.29f, 0.18f, 0.31f, 1), Layer = Layer, Order = 2,
        };
        foreach (var (_, name, at, size) in Buttons)
            if (sprites.TryGet(name, out var icon)) Add(list, icon, at, new Vector2(size / icon.Height), Colour.White, order: 1);
    }

    private static void Add(DrawList list, Sprite sprite, Vector2 at, Vector2 scale, Colour colour, int order = 0)
    {
        ref var item = ref list.Next();
        item = new DrawItem { Kind = DrawKind.Sprite, Sprite = sprite, Position = at, Scale = scale, Colour = colour, Layer = Layer, Order = order };
    }
}

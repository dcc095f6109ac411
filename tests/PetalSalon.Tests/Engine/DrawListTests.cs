/*
 * Builds the engine's draw list from small scenes and checks its contents, order and the values
 * each item carries. Sprite makes an object whose picture has the same name, so the names Drawn
 * returns tell which objects were drawn. Drawn also refills the shared list, so tests that look at
 * single values call it first and then read item 0, which works because their scene draws just one
 * thing.
 */
using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Tests.EngineTests;

/// <summary>The frame's draw list: what is in it, in which order, and what it carries for the host.</summary>
public class DrawListTests
{
    private readonly Engine _engine = new();
    private readonly DrawList _list = new();
    private readonly Sprite _box;

    public DrawListTests() => _box = _engine.Sprites.Define("box", 1, 1);

    /// <summary>
    /// The defaults give a visible sprite on layer 0, so a test names only what it changes. Names
    /// should differ within a test, or the results cannot be told apart.
    /// </summary>
    private SpriteRenderer Sprite(string name, int layer = 0, int order = 0, float alpha = 1)
    {
        var r = _engine.CreateObject(name).Add<SpriteRenderer>();
        r.Sprite = _engine.Sprites.Define(name, 1, 1);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        r.Colour = Colour.White.WithAlpha(alpha);
        return r;
    }

    /// <summary>
    /// Building replaces the former contents, so it can be called once per frame. Text gets a
    /// prefix to keep a label from passing for a sprite of the same name.
    /// </summary>
    private List<string> Drawn()
    {
        _engine.BuildDrawList(_list);
        var names = new List<string>();
        foreach (ref readonly var item in _list.AsSpan()) names.Add(item.Kind == DrawKind.Text ? "text:" + item.Text : item.Sprite!.Name);
        return names;
    }

    [Fact]
    public void Items_go_back_to_front_by_layer_then_order_then_insertion()
    {
        // The layer outranks the order: order -100 on layer 1 still comes last, and order 100 on
        // layer -1 stays behind layer 0. mid2 and mid3 tie at 3, so the one created first is drawn
        // first.
        Sprite("front", layer: 1, order: -100);
        Sprite("mid2", order: 3);
        Sprite("back", layer: -1, order: 100);
        Sprite("mid1", order: -7);
        Sprite("mid3", order: 3);
        Sprite("behind all", layer: -5);
        Assert.Equal(["behind all", "back", "mid1", "mid2", "mid3", "front"], Drawn());
    }

    [Fact]
    public void Equal_orders_keep_their_places_frame_after_frame()
    {
        // Forty equal keys give a sort that does not keep ties in place plenty of chances to swap
        // some, which would show as flicker between overlapping sprites.
        var sprites = Enumerable.Range(0, 40).Select(i => Sprite($"s{i:00}", order: 2)).ToList();
        var first = Drawn();
        Assert.Equal(sprites.Select(s => s.Sprite!.Name), first);
        for (var frame = 0; frame < 5; frame++)
        {
            // The sprite misses a whole step and comes back, yet must take its old place rather
            // than go to the end. Moving another one must not affect the order either.
            sprites[frame * 7].Enabled = false; // others come and go around them
            _engine.Step();
            sprites[frame * 7].Enabled = true;
            sprites[frame * 3].Transform.LocalPosition = new Vector3(frame, 0, 0);
            Assert.Equal(first, Drawn());
        }
    }

    [Fact]
    public void Invisible_things_are_left_out()
    {
        Sprite("shown");
        Sprite("clear", alpha: 0);
        Sprite("no picture").Sprite = null;
        Sprite("disabled").Enabled = false;
        Sprite("inactive").Object.SetActive(false);
        // A zero scale on one axis is enough to leave nothing to draw.
        Sprite("flattened").Transform.LocalScale = new Vector3(0, 1, 1);
        var child = Sprite("child of inactive");
        var parent = _engine.CreateObject("parent");
        parent.SetActive(false);
        // The child is active itself; it is hidden only through its parent, and although it was
        // attached after the parent was switched off.
        child.Object.SetParent(parent);
        var label = _engine.CreateObject("label").Add<TextLabel>();
        label.Text = "hidden";
        label.Colour = Colour.White.WithAlpha(0);
        _engine.CreateObject("empty label").Add<TextLabel>();
        var shown = _engine.CreateObject("shown label").Add<TextLabel>();
        shown.Text = "hello";
        Assert.Equal(["shown", "text:hello"], Drawn());
    }

    [Fact]
    public void Sprite_item_carries_place_turn_scale_flip_and_colour_of_the_world_transform()
    {
        var parent = _engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = Sprite("s");
        // The child's values stay relative to the parent, so the parent's scale of 2 counts in
        // full: x is 1 + 2 * 1 = 3, y is 2 + 2 * 0 = 2.
        r.Object.SetParent(parent, keepWorldPosition: false);
        r.Transform.LocalPosition = new Vector3(1, 0, 0);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        r.FlipX = true;
        r.Colour = new Colour(1, 0.5f, 0.25f, 0.8f);
        r.VisualScale = 0.9f;
        Drawn();
        var item = _list[0];
        Assert.Equal(new Vector2(3, 2), item.Position);
        Assert.Equal(30f, item.RotationDegrees, 3);
        // VisualScale multiplies the world scale for drawing: 2 * 0.9 = 1.8.
        Assert.Equal(2f * 0.9f, item.Scale.X, 4);
        Assert.True(item.FlipX);
        Assert.Equal(r.Colour, item.Colour);
    }

    [Theory]
    [InlineData(0.3f, 0.2f, true, 0.3f, 0.2f)]
    [InlineData(1.5f, -1f, true, 1f, 0f)]   // clipping is a fraction of the sprite
    [InlineData(0.5f, 0.5f, false, 0f, 0f)] // a disabled clip hides nothing
    public void Clip_is_passed_through_to_the_item(float right, float top, bool enabled, float expectedRight, float expectedTop)
    {
        // Clip values are held to the range 0 to 1, so 1.5 arrives as 1 and -1 as 0.
        var clip = Sprite("s").Object.Add<ClipEffect>();
        clip.ClipRight = right;
        clip.ClipTop = top;
        clip.Enabled = enabled;
        Drawn();
        Assert.Equal(expectedRight, _list[0].ClipRight);
        Assert.Equal(expectedTop, _list[0].ClipTop);
    }

    [Theory]
    [InlineData(true, 0.05f)]
    [InlineData(false, 0f)]
    public void Wave_is_passed_through_only_while_on(bool on, float expected)
    {
        var wave = Sprite("s").Object.Add<WaveEffect>();
        wave.On = on;
        wave.Amplitude = 0.05f;
        _engine.Steps(10);
        Drawn();
        Assert.Equal(expected, _list[0].WaveAmplitude);
        // Checked in both cases: ten steps of 1/60 second move the phase on even while the wave is
        // off, and only the amplitude drops to zero.
        Assert.Equal((float)(10 / 60.0 * wave.Speed * MathF.Tau), _list[0].WavePhase, 4);
    }

    [Theory]
    [InlineData(1f, 0.2f)]   // all laid on: only the empty band above the picture is cut
    [InlineData(0.5f, 0.5f)] // half: drawn solid up to half way
    [InlineData(0.25f, 0.65f)]
    public void Coverage_draws_the_alpha_as_how_much_shows_and_keeps_the_picture_solid(float alpha, float expectedTop)
    {
        var r = Sprite("mask", alpha: alpha);
        var coverage = r.Object.Add<CoverageEffect>();
        // The picture fills the band from 0.2 to 0.8, and the cut moves up through it as alpha
        // grows: 0.8 - alpha * 0.6. An alpha of 0.25 gives 0.65, and 1 gives 0.2.
        coverage.Top = 0.2f;
        coverage.Bottom = 0.8f;
        Drawn();
        Assert.Equal(1f, _list[0].Colour.A);
        Assert.Equal(expectedTop, _list[0].ClipTop, 4);
        Assert.Equal(alpha, r.Colour.A); // the rules still read and step the real alpha
    }
}

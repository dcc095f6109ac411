using System.Globalization;
using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Host.Demo;

/// <summary>
/// A small scene built in code that exercises every drawing feature and the pointer, so the host
/// can be checked without the game's scenes: a draggable soap, a rippling towel, a half-clipped
/// brush, a spinning tinted star and an outlined title.
/// </summary>
public static class DemoScene
{
    public static void Build(Engine engine)
    {
        engine.BeginBatch();
        try
        {
            Sprite(engine, "background", "bg/loading", Vector2.Zero, order: 0);
            var towel = Sprite(engine, "towel", "tools/towel", new Vector2(-5, -1), order: 1);
            towel.Add<WaveEffect>().On = true;
            var brush = Sprite(engine, "brush", "tools/brush", new Vector2(5, -1), order: 1);
            brush.Add<ClipEffect>().ClipRight = 0.5f;
            var star = Sprite(engine, "star", "fx/star", new Vector2(5, 3), order: 1);
            star.Add<Spin>();
            star.Get<SpriteRenderer>()!.Colour = new Colour(1f, 0.6f, 0.8f, 0.8f);
            var soap = Sprite(engine, "soap", "tools/soap", new Vector2(0, -2), order: 2);
            soap.Add<BoxCollider2D>();
            soap.Add<FollowPointer>();
            var sound = soap.Add<SoundSource>();
            if (engine.Sounds.TryGet("pick", out var pick)) sound.Clip = pick;
            var title = engine.CreateObject("title");
            title.Transform.LocalPosition = new Vector3(0, 3, 0);
            var label = title.Add<TextLabel>();
            label.Text = "Petal Salon";
            label.Size = 1.2f;
            label.Outline = 0.08f;
            label.SortingOrder = 3;
        }
        finally
        {
            engine.EndBatch();
        }
    }

    private static SceneObject Sprite(Engine engine, string name, string picture, Vector2 at, int order)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var renderer = obj.Add<SpriteRenderer>();
        if (engine.Sprites.TryGet(picture, out var sprite)) renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return obj;
    }

    /// <summary>Held objects follow the pointer; press and release are logged so short clicks can be seen.</summary>
    private sealed class FollowPointer : Component
    {
        private Vector2 _grab;

        protected override void OnPress()
        {
            _grab = Here() - PointerWorld();
            Object.Get<SoundSource>()?.Play();
            Engine.Log.Write($"pressed {Name} at frame {Engine.Clock.Frame}");
        }

        protected override void OnDrag() => Transform.Position = new Vector3(PointerWorld() + _grab, Transform.Position.Z);

        protected override void OnRelease() =>
            Engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"released {Name} at frame {Engine.Clock.Frame} at ({Here().X:0.00}, {Here().Y:0.00})"));

        private Vector2 Here() => new(Transform.Position.X, Transform.Position.Y);

        private Vector2 PointerWorld()
        {
            var w = Engine.Camera.ScreenToWorld(new Vector3(Engine.Pointer.Position, 0));
            return new Vector2(w.X, w.Y);
        }
    }

    private sealed class Spin : Component
    {
        protected override void OnFrame()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Z = e.Z + 2f };
        }
    }
}

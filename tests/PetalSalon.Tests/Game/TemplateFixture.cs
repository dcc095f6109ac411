using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Tests.EngineTests;

namespace PetalSalon.Tests.Game;

/// <summary>
/// The salon fixture plus what the template tools find: two baskets, the net's four zones over
/// four fruits, the shovel's three zones, the spray's three zones over three flies, and the
/// pointing tools with their markers. Every zone is a 1 x 1 box; zone N of a tool sits at
/// (-6 + 2N, row) with the row given per tool. The run-long zone flags start cleared.
/// </summary>
internal sealed class TemplateFixture
{
    public const float JalaRow = 3, BelchaRow = -3, SprayRow = -4.5f;

    public readonly DragFixture Hands;

    public TemplateFixture(int sceneIndex = 3)
    {
        var state = GameManager.Instance;
        state.jala1 = state.jala2 = state.jala3 = state.jala4 = false;
        state.makhi1 = state.makhi2 = state.makhi3 = false;
        state.tati0 = state.tati1 = state.tati2 = false;

        var engine = new Engine(new EngineSetup { Scenes = new CodeScenes(Enumerable.Repeat<Action<Engine>>(_ => { }, sceneIndex + 1).ToArray()) });
        engine.Scenes.LoadNow(sceneIndex);
        Hands = new DragFixture(engine: engine);

        Zone("basket_rct", new Vector2(-6, -1));
        Zone("rct_basket", new Vector2(6, -1));
        Marker("ind_basket");
        for (var n = 1; n <= 4; n++)
        {
            Zone($"rct_jala{n}", ZoneAt(n, JalaRow));
            Marker($"ind_jala{n}");
            Item($"p{n + 1}", ZoneAt(n, JalaRow) + new Vector2(0, 1.5f));
        }
        for (var n = 1; n <= 3; n++)
        {
            Zone($"rct_belcha{n}", ZoneAt(n, BelchaRow));
            Marker($"ind_belcha{n}");
            Zone($"rct_makhi{n}", ZoneAt(n, SprayRow));
            Marker($"point{n}");
            Item($"p{n + 8}", ZoneAt(n, SprayRow) + new Vector2(0, 0.8f));
        }
        foreach (var name in new[] { "ind_broom", "ind_zoom1", "ind_zoom2", "ind_zoom3", "ind_pony", "ind_brush" }) Marker(name);
        engine.CreateObject("spray_p").Add<ParticleSystem>();
        engine.Step();
    }

    public Engine Engine => Hands.Engine;

    public static Vector2 ZoneAt(int n, float row) => new(-6 + 2 * n, row);

    /// <summary>Makes the named object (a new one if there is none) a hand-held tool at the point.</summary>
    public SceneObject Tool(string name, Vector2 at)
    {
        var tool = Engine.Objects.Find(name) ?? Item(name, at);
        tool.Transform.Position = new Vector3(at, 0);
        tool.Add<Drag>();
        Engine.Step();
        return tool;
    }

    public bool Shown(string name) => Engine.Objects.Require(name).Transform.LocalScale.X != 0;

    public static bool HasDrag(SceneObject o) => o.Get<Drag>() is { IsDestroyed: false };

    public static bool Falls(SceneObject o) => o.Get<PhysicsBody2D>() is not null;

    /// <summary>A half-unit object with a toolkit sprite and a collider, not yet hand-held.</summary>
    private SceneObject Item(string name, Vector2 at)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        o.Add<ToolkitSprite>().Sprite = Hands.Box;
        o.Add<BoxCollider2D>();
        return o;
    }

    private void Zone(string name, Vector2 at) => Hands.Sprite(name, new Vector3(at, 0), 1f);

    private void Marker(string name) => Engine.CreateObject(name).Transform.LocalScale = Vector3.Zero;
}

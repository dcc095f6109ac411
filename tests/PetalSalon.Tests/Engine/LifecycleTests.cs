/*
 * Pins down the order of lifecycle callbacks by attaching probes, stepping the engine and
 * comparing the shared journal with an exact list. Creation and enabling are expected at once,
 * starts before the frame callbacks of a step, and destruction at the step's end. Hooks make the
 * harder cases: adding, destroying or looking up objects from inside a callback. Helper probes
 * that only trigger or observe write to a journal of their own, so their lines do not disturb the
 * lists.
 */
using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Tests.EngineTests;

/// <summary>When each lifecycle callback arrives, and that destruction ends them all at the end of the frame.</summary>
public class LifecycleTests
{
    private readonly Engine _engine = new();
    private readonly Journal _j = new();

    [Fact]
    public void Creation_and_enable_come_at_once_start_before_the_first_frame()
    {
        _engine.CreateObject("a").AddProbe(_j, "a");
        Assert.Equal(["a.create", "a.enable"], _j.Lines);
        _engine.Steps(2);
        Assert.Equal(["a.create", "a.enable", "a.start", "a.frame", "a.frame"], _j.Lines);
    }

    [Fact]
    public void Component_added_during_a_frame_is_created_at_once_and_started_before_its_first_frame()
    {
        _engine.CreateObject("a").AddProbe(_j, "a", p => p.Framed = self =>
        {
            // The clock reads 1 during the first step, so "b" is added once, in the middle of that
            // step's frame callbacks.
            if (self.Engine.Clock.Frame == 1) self.Object.AddProbe(_j, "b");
        });
        _engine.Steps(2);
        // "b" is created inside frame 1 but started in step 2, ahead of "a.frame", because starts
        // run before the frame callbacks.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.frame", "b.create", "b.enable", "b.start", "a.frame", "b.frame"], _j.Lines);
    }

    [Fact]
    public void Component_added_inside_a_start_is_started_before_its_first_frame_in_the_same_step()
    {
        _engine.CreateObject("a").AddProbe(_j, "a", p => p.Started = self => self.Object.AddProbe(_j, "b"));
        _engine.Step();
        // A start added by another start is still served in the same round, so "b" gets its first
        // frame in step 1.
        Assert.Equal(["a.create", "a.enable", "a.start", "b.create", "b.enable", "b.start", "a.frame", "b.frame"], _j.Lines);
    }

    [Fact]
    public void Disabled_component_is_started_only_once_enabled()
    {
        var p = _engine.CreateObject("a").AddProbe(_j, "a");
        // Switched off before the first step: enable and disable have already been reported, but
        // the start is held back until the probe is enabled again.
        p.Enabled = false;
        _engine.Steps(2);
        Assert.Equal(["a.create", "a.enable", "a.disable"], _j.Lines);
        p.Enabled = true;
        _engine.Step();
        Assert.Equal(["a.create", "a.enable", "a.disable", "a.enable", "a.start", "a.frame"], _j.Lines);
    }

    [Fact]
    public void Scene_load_creates_everything_first_so_objects_find_each_other_then_starts_them()
    {
        var found = new List<string>();
        var engine = new Engine(new EngineSetup
        {
            Scenes = new CodeScenes(e =>
            {
                // "a" looks for "b" before the loop has made it, so both lines can read True only
                // if the create callbacks wait until the whole scene is built.
                foreach (var (name, other) in new[] { ("a", "b"), ("b", "a") })
                    e.CreateObject(name).AddProbe(_j, name, p => p.Created = self =>
                        found.Add($"{name} sees {other}: {self.Engine.Objects.Find(other)?.Get<Probe>() is not null}"));
            }),
        });
        // Load only asks for the scene. It is built at the end of the first step, so creates are
        // in the journal after that step and starts come with the second.
        engine.Scenes.Load(0);
        engine.Step();
        Assert.Equal(["a sees b: True", "b sees a: True"], found);
        Assert.DoesNotContain("a.start", _j.Lines);
        engine.Step();
        var lastCreate = Math.Max(_j.IndexOf("a.create"), _j.IndexOf("b.create"));
        Assert.True(_j.IndexOf("a.start") > lastCreate && _j.IndexOf("b.start") > lastCreate, _j.ToString());
        // "a" comes first in the scene, so "b" starting before "a.frame" shows that starts are
        // finished before frames begin.
        Assert.True(_j.IndexOf("b.start") < _j.IndexOf("a.frame"), _j.ToString());
    }

    public enum AddThenDestroy { ComponentBeforeStep, ObjectBeforeStep, ComponentInsideFrame, ObjectInsideFrame }

    [Theory]
    [InlineData(AddThenDestroy.ComponentBeforeStep)]
    [InlineData(AddThenDestroy.ObjectBeforeStep)]
    [InlineData(AddThenDestroy.ComponentInsideFrame)]
    [InlineData(AddThenDestroy.ObjectInsideFrame)]
    public void Added_then_destroyed_in_one_frame_gets_no_start_or_frame_and_nothing_breaks(AddThenDestroy when)
    {
        // In the component cases only the probe is destroyed; the object and its collider stay in
        // the engine.
        void AddAndDestroy(Engine e)
        {
            var obj = e.CreateObject("late");
            var p = obj.AddProbe(_j, "late");
            obj.Add<BoxCollider2D>();
            if (when is AddThenDestroy.ComponentBeforeStep or AddThenDestroy.ComponentInsideFrame) e.Destroy(p);
            else e.Destroy(obj);
        }
        if (when is AddThenDestroy.ComponentBeforeStep or AddThenDestroy.ObjectBeforeStep) AddAndDestroy(_engine);
        else _engine.CreateObject("host").AddProbe(new Journal(), "host", p => p.Framed = self =>
        {
            if (self.Engine.Clock.Frame == 1) AddAndDestroy(self.Engine);
        });
        _engine.Steps(3);
        // Three steps add nothing beyond the destruction: no start, no frame and no disable line.
        Assert.Equal(["late.create", "late.enable", "late.destroyed"], _j.Lines);
        Assert.Empty(_engine.Log.Lines);
    }

    [Fact]
    public void Destroyed_object_stays_until_the_end_of_the_frame_and_gets_no_callback_after_destruction()
    {
        var obj = _engine.CreateObject("a");
        obj.AddProbe(_j, "first", p => p.Framed = self =>
        {
            // Asked for in the middle of frame 2. "second" sits later on the same object and must
            // not get its frame 2 callback, hence its count of 1 against 2 for "first".
            if (self.Engine.Clock.Frame == 2) self.Destroy(self.Object);
        });
        obj.AddProbe(_j, "second");
        var seenDuringFrame = false;
        // Made after the doomed object, so this hook runs once the destruction has been asked for
        // and can see that the object is still among the roots.
        _engine.CreateObject("watcher").AddProbe(new Journal(), "w", p => p.Framed = self =>
        {
            if (self.Engine.Clock.Frame == 2) seenDuringFrame = self.Engine.Objects.Roots.Contains(obj);
        });
        _engine.Steps(4);
        Assert.True(seenDuringFrame);
        Assert.DoesNotContain(obj, _engine.Objects.Roots);
        Assert.Equal(1, _j.Count("second.frame"));
        Assert.Equal(["first.destroyed", "second.destroyed"], _j.Lines.TakeLast(2));
        Assert.Equal(2, _j.Count("first.frame"));
    }

    [Fact]
    public void Destruction_asked_for_while_destroying_is_carried_out_in_the_same_frame()
    {
        var other = _engine.CreateObject("indicator");
        other.AddProbe(_j, "indicator");
        other.Add<BoxCollider2D>();
        var tool = _engine.CreateObject("tool");
        // The request for "indicator" arrives while "tool" is already being destroyed, so the
        // engine has to pick up requests added during that work.
        tool.AddProbe(_j, "tool", p => p.Destroyed = self => self.Destroy(other));
        _engine.Step();
        _engine.Destroy(tool);
        _engine.Step();
        Assert.Empty(_engine.Objects.Roots);
        Assert.Contains("indicator.destroyed", _j.Lines);
        // The destroyed object's collider must be gone from physics as well, or later contact
        // checks would still meet it.
        Assert.Empty(_engine.Physics.Colliders);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drag_handler_that_destroys_itself_finishes_and_gets_no_release(bool wholeObject)
    {
        var obj = _engine.Touchable("tool", Vector2.Zero);
        obj.AddProbe(_j, "tool", p => p.Dragged = self =>
        {
            if (wholeObject) self.Destroy(self.Object); else self.Destroy(self);
            // Destroy returns normally and the rest of the handler runs, so this note must come
            // before "tool.destroyed".
            self.Note("after destroy");
        });
        _engine.Step();
        _engine.Pointer(PointerEventKind.Down, Vector2.Zero);
        _engine.Step();
        _engine.Pointer(PointerEventKind.Move, new Vector2(1, 0));
        _engine.Step();
        // The tool is gone by the time this release is handled, so nobody may receive it.
        _engine.Pointer(PointerEventKind.Up, new Vector2(1, 0));
        _engine.Steps(2);
        // The filter drops start, frame, create and enable lines. A "disable" line does not end in
        // "enable" and would still show up as a failure.
        Assert.Equal(["tool.press", "tool.drag", "tool.after destroy", "tool.destroyed"],
            _j.Lines.Where(l => !l.EndsWith("frame") && !l.EndsWith("start") && !l.EndsWith("create") && !l.EndsWith("enable")));
        Assert.Empty(_engine.Log.Lines);
    }
}

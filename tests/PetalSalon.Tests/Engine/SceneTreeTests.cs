using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Tests.EngineTests;

/// <summary>Objects, transforms through a parent chain, lookups, re-parenting and cloning.</summary>
public class SceneTreeTests
{
    private readonly Engine _engine = new();

    private static void Near(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");

    [Fact]
    public void A_child_moves_turns_and_scales_with_its_parent()
    {
        var parent = _engine.CreateObject("parent");
        var child = _engine.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), child.Transform.Position);
        parent.Transform.LocalPosition = new Vector3(2, 3, 0);
        Near(new Vector3(3, 3, 0), child.Transform.Position);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(2, 4, 0), child.Transform.Position);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.WorldRotationZ, 3);
    }

    [Fact]
    public void Setting_a_world_position_under_a_parent_solves_the_local_one()
    {
        var parent = _engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(-2, 1, 0);
        parent.Transform.LocalScale = new Vector3(1.06f, 1.06f, 0); // a pulsing parent, flattened in z
        var child = _engine.CreateObject("child", parent);
        child.Transform.Position = new Vector3(4, 4, 0);
        Near(new Vector3(4, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_position_unless_asked_not_to()
    {
        var a = _engine.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = _engine.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);
        b.SetParent(a);
        Near(new Vector3(1, 1, 0), b.Transform.Position);
        Near(new Vector3(-4, 1, 0), b.Transform.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b)); // no loops in the tree
        b.SetParent(null, keepWorldPosition: false);
        Near(new Vector3(-4, 1, 0), b.Transform.Position);
    }

    [Fact]
    public void Find_takes_exact_names_of_active_objects_in_hierarchy_order_then_kept_ones()
    {
        var kept = _engine.CreateObject("twin");
        _engine.Objects.KeepAcrossLoads(kept);
        var first = _engine.CreateObject("holder");
        var deep = _engine.CreateObject("twin", first);
        _engine.CreateObject("twin");
        Assert.Same(deep, _engine.Objects.Find("twin"));
        Assert.Null(_engine.Objects.Find("Twin"));
        first.SetActive(false);
        Assert.NotSame(deep, _engine.Objects.Find("twin"));
        foreach (var o in _engine.Objects.Roots.Where(r => r.Name == "twin").ToList()) o.SetActive(false);
        Assert.Same(kept, _engine.Objects.Find("twin"));
    }

    [Fact]
    public void Tag_lookup_returns_every_active_object_with_the_tag()
    {
        var a = _engine.CreateObject("a");
        a.Tag = "tool";
        var b = _engine.CreateObject("b", a);
        b.Tag = "tool";
        var c = _engine.CreateObject("c");
        c.Tag = "tool";
        c.SetActive(false);
        Assert.Equal([a, b], _engine.Objects.FindAllWithTag("tool"));
    }

    [Fact]
    public void A_clone_copies_children_and_components_and_points_its_references_into_itself()
    {
        var original = _engine.CreateObject("tool");
        var tip = _engine.CreateObject("tip", original);
        var probe = original.Add<Probe>();
        var pointer = original.Add<Pointer>();
        pointer.Target = tip;
        pointer.Outside = _engine.CreateObject("elsewhere");
        _engine.Step();
        var copy = _engine.Clone(original);
        var copiedPointer = copy.Require<Pointer>();
        Assert.NotSame(original, copy);
        Assert.Equal("tip", Assert.Single(copy.Children).Name);
        Assert.Same(copy.Children[0], copiedPointer.Target);
        Assert.Same(pointer.Outside, copiedPointer.Outside);
        Assert.NotSame(probe, copy.Require<Probe>());
        Assert.Equal(2, probe.Journal.Count("p.create")); // the copy shares the journal and had its own creation
    }

    [Fact]
    public void Destroying_an_object_takes_its_subtree_at_the_end_of_the_frame()
    {
        var parent = _engine.CreateObject("parent");
        _engine.CreateObject("child", parent);
        _engine.Destroy(parent);
        Assert.NotNull(_engine.Objects.Find("child"));
        _engine.Step();
        Assert.Null(_engine.Objects.FindAnyState("child"));
        Assert.Null(_engine.Objects.FindAnyState("parent"));
    }

    private sealed class Pointer : Component
    {
        public SceneObject? Target;
        public SceneObject? Outside;
    }

    private interface IMarked;

    private class Marked : Component, IMarked;

    private sealed class LateMarked : Marked;

    // Each kind keeps what it answered per asked type, so one question's answer must never stand in
    // for another's, whichever order objects of the same kinds are asked in.
    [Fact]
    public void Get_finds_a_component_by_its_type_a_base_or_an_interface_in_any_order_of_asking()
    {
        (string Asked, Func<SceneObject, Component?> Get, int? Found)[] questions =
        [
            ("LateMarked", o => o.Get<LateMarked>(), 1),
            ("Marked", o => o.Get<Marked>(), 1),
            ("IMarked", o => o.Get<IMarked>() as Component, 1),
            ("Component", o => o.Get<Component>(), 0),
            ("Probe", o => o.Get<Probe>(), null),
            ("Follower", o => o.Get<Follower>(), 0),
        ];
        foreach (var order in new[] { questions, questions.Reverse().ToArray() })
        {
            var o = _engine.CreateObject("marked");
            var parts = new Component[] { o.Add<Follower>(), o.Add<LateMarked>() };
            foreach (var (asked, get, found) in order)
                Assert.True(get(o) == (found is { } i ? parts[i] : null), $"Get<{asked}>");
        }

        var plain = _engine.CreateObject("plain").Add<Marked>();
        Assert.Same(plain, plain.Object.Get<IMarked>());
        Assert.Null(plain.Object.Get<LateMarked>());
        _engine.Destroy(plain);
        _engine.Step();
        Assert.Null(plain.Object.Get<Marked>()); // taken off: no longer found
    }
}

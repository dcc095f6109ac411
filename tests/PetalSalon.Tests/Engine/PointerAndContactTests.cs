/*
 * Checks which object receives pointer callbacks and which contacts overlapping colliders report.
 * The pointer tests place Touchable objects, step once, queue pointer events and compare the
 * press, drag and release lines in the journal. The contact tests use Pair for two unit boxes and
 * Run to move one of them, with one step per position, so the expected lists can be read against
 * the positions. Contacts then cuts the journal down to one probe's contact lines.
 */
using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Tests.EngineTests;

/// <summary>The pointer presses what is drawn on top; colliders report trigger and collision contacts.</summary>
public class PointerAndContactTests
{
    private readonly Engine _engine = new();
    private readonly Journal _j = new();

    [Theory]
    [InlineData(0, 0, 0, 0, "b")]   // equal order: the one added later is drawn on top
    [InlineData(0, 5, 0, 1, "a")]
    [InlineData(0, 1, 0, -3, "a")]
    [InlineData(1, -5, 0, 9, "a")]  // the layer counts before the order
    [InlineData(-1, 9, 0, 0, "b")]
    [InlineData(0, 0, -2, 0, "a")]
    public void Press_goes_to_the_top_most_object_under_the_pointer(int layerA, int orderA, int layerB, int orderB, string expected)
    {
        // "a" covers x from -1 to 1 and "b" from -0.5 to 1.5, so the press at 0.2 lies inside both
        // and only the draw order decides.
        _engine.Touchable("a", Vector2.Zero, 2, layerA, orderA).AddProbe(_j, "a");
        _engine.Touchable("b", new Vector2(0.5f, 0), 2, layerB, orderB).AddProbe(_j, "b");
        _engine.Step();
        _engine.Pointer(PointerEventKind.Down, new Vector2(0.2f, 0));
        _engine.Step();
        Assert.Equal([expected + ".press"], _j.Lines.Where(l => l.EndsWith("press")));
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    public void A_dead_collider_on_top_is_passed_over(string how)
    {
        _engine.Touchable("under", Vector2.Zero, 2, order: 0).AddProbe(_j, "under");
        var top = _engine.Touchable("top", Vector2.Zero, 2, order: 10);
        top.AddProbe(_j, "top");
        // Both objects live through one step before the upper one is switched off, so the press
        // has to respect a change made after that step.
        _engine.Step();
        if (how == "collider disabled") top.Get<BoxCollider2D>()!.Enabled = false;
        else top.SetActive(false);
        _engine.Pointer(PointerEventKind.Down, Vector2.Zero);
        _engine.Step();
        Assert.Equal(["under.press"], _j.Lines.Where(l => l.EndsWith("press")));
    }

    [Fact]
    public void Press_then_drag_every_held_frame_then_release_on_the_pressed_object()
    {
        _engine.Touchable("a", Vector2.Zero).AddProbe(_j, "a");
        _engine.Touchable("far", new Vector2(4, 0)).AddProbe(_j, "far");
        _engine.Step();
        _engine.Pointer(PointerEventKind.Down, Vector2.Zero);
        _engine.Step();
        for (var i = 1; i <= 3; i++)
        {
            // The pointer goes to 1.3, 2.6 and 3.9, and "far" covers 3.5 to 4.5. The drags must
            // still go to "a", where the press began.
            _engine.Pointer(PointerEventKind.Move, new Vector2(i * 1.3f, 0)); // ends over "far"
            _engine.Step();
        }
        _engine.Step(); // held still: still a drag frame
        _engine.Pointer(PointerEventKind.Up, new Vector2(4, 0));
        _engine.Steps(2);
        // Three moves and one still frame make four drags; the frames of the press and of the
        // release add none.
        Assert.Equal(["a.press", "a.drag", "a.drag", "a.drag", "a.drag", "a.release"],
            _j.Lines.Where(l => l.EndsWith("press") || l.EndsWith("drag") || l.EndsWith("release")));
    }

    [Fact]
    public void Press_and_release_within_one_frame_are_both_delivered_without_a_drag()
    {
        _engine.Touchable("a", Vector2.Zero).AddProbe(_j, "a");
        _engine.Step();
        _engine.Pointer(PointerEventKind.Down, Vector2.Zero);
        // Both events wait in the queue for the same step, so the release must not overwrite the
        // press.
        _engine.Pointer(PointerEventKind.Up, Vector2.Zero);
        _engine.Steps(2);
        Assert.Equal(["a.press", "a.release"], _j.Lines.Where(l => l.EndsWith("press") || l.EndsWith("drag") || l.EndsWith("release")));
        Assert.False(_engine.Pointer.IsDown);
    }

    [Fact]
    public void Press_on_empty_space_reaches_nobody()
    {
        _engine.Touchable("a", Vector2.Zero).AddProbe(_j, "a");
        _engine.Step();
        _engine.Pointer(PointerEventKind.Down, new Vector2(3, 3));
        // The release has no pressed object to go to and must reach nobody either.
        _engine.Pointer(PointerEventKind.Up, new Vector2(3, 3));
        _engine.Step();
        Assert.DoesNotContain(_j.Lines, l => l.EndsWith("press") || l.EndsWith("release"));
    }

    /// <summary>
    /// Leaves "still" at the origin and puts "mover" three units to its left. There is no sprite to
    /// take a size from, so both boxes are set to one unit and overlap while their centres are less
    /// than 1 apart in x.
    /// </summary>
    private (Probe Mover, Probe Still) Pair(bool moverTrigger, bool stillTrigger)
    {
        var mover = _engine.CreateObject("mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.Add<BoxCollider2D>().Size = Vector2.One;
        mover.Get<BoxCollider2D>()!.IsTrigger = moverTrigger;
        var still = _engine.CreateObject("still");
        var c = still.Add<BoxCollider2D>();
        c.Size = Vector2.One;
        c.IsTrigger = stillTrigger;
        return (mover.AddProbe(_j, "mover"), still.AddProbe(_j, "still"));
    }

    /// <summary>
    /// Takes one step per position, so repeating a position tests a further step without movement.
    /// </summary>
    private void Run(Probe mover, params float[] xs)
    {
        foreach (var x in xs)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            _engine.Step();
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Trigger_contact_begins_stays_every_step_and_ends(bool moverTrigger, bool stillTrigger)
    {
        var (mover, _) = Pair(moverTrigger, stillTrigger);
        // At -3 the boxes are apart, at -0.5 the contact begins, 0, 0.2 and 0.4 give three stays,
        // and the first 3 ends it. The second 3 must add nothing.
        Run(mover, -3, -0.5f, 0, 0.2f, 0.4f, 3, 3);
        Assert.Equal(["triggerBegin:still", "triggerStay:still", "triggerStay:still", "triggerStay:still", "triggerEnd:still"],
            Contacts("mover."));
        Assert.Equal(["triggerBegin:mover", "triggerStay:mover", "triggerStay:mover", "triggerStay:mover", "triggerEnd:mover"],
            Contacts("still."));
    }

    [Fact]
    public void Solid_contact_begins_once_and_has_no_stay_or_end()
    {
        var (mover, _) = Pair(false, false);
        // 0 begins a contact, 0.2 stays silent, and leaving to 3 is not reported. Coming back to 0
        // begins a new one, which makes two begins in all.
        Run(mover, -3, 0, 0.2f, 3, 0, 3);
        Assert.Equal(["collisionBegin:still", "collisionBegin:still"], Contacts("mover."));
        Assert.Equal(["collisionBegin:mover", "collisionBegin:mover"], Contacts("still."));
    }

    [Fact]
    public void Disabling_a_trigger_ends_its_contact()
    {
        var (mover, still) = Pair(true, false);
        // Two steps at 0 give the begin and one stay. After the collider is disabled, two more
        // steps at the same place must give one end and then silence.
        Run(mover, 0, 0);
        still.Object.Get<BoxCollider2D>()!.Enabled = false;
        Run(mover, 0, 0);
        Assert.Equal(["triggerBegin:still", "triggerStay:still", "triggerEnd:still"], Contacts("mover."));
    }

    /// <summary>
    /// Pass the label with its dot, such as "mover."; it selects the probe's lines and is cut off,
    /// leaving "triggerBegin:still" and the like.
    /// </summary>
    private List<string> Contacts(string who) =>
        _j.Lines.Where(l => l.StartsWith(who) && (l.Contains("trigger") || l.Contains("collision"))).Select(l => l[who.Length..]).ToList();

    [Fact]
    public void Object_spawned_during_a_frame_onto_a_trigger_gets_its_begin_before_any_stay()
    {
        var zone = _engine.CreateObject("zone");
        zone.Add<BoxCollider2D>().Size = Vector2.One;
        zone.Get<BoxCollider2D>()!.IsTrigger = true;
        zone.AddProbe(_j, "zone", p => p.Framed = self =>
        {
            // Spawns once, in the second frame, with the new object left at the zone's own
            // position so that the boxes overlap from the start.
            if (self.Engine.Clock.Frame != 2) return;
            var spawned = self.Engine.CreateObject("spawned");
            spawned.Add<BoxCollider2D>().Size = Vector2.One;
            spawned.AddProbe(_j, "spawned");
        });
        _engine.Steps(4);
        // FirstOrDefault gives null when no contact was reported, so a missing begin fails just as
        // an early stay does.
        Assert.Equal("triggerBegin:zone", Contacts("spawned.").FirstOrDefault());
        Assert.Equal("triggerBegin:spawned", Contacts("zone.").FirstOrDefault());
    }
}

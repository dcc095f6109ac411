using System.Numerics;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Keeps the customer alive: she blinks every few seconds, her eyes follow the tool in the
/// child's hand, she giggles with happy eyes whenever a task is done or a choice made, and she
/// beams (happy eyes for longer, and hearts) once the stage's way on comes into view. It sits
/// beside the face's layers; her irises are the layers that move, between the whites and the outlines.
/// </summary>
public class Alive : Component
{
    /// <summary>The button whose coming into view ends the stage (its Next); empty for none.</summary>
    public string beamOn = "";

    private const float BlinkSeconds = 0.12f;
    private const float GiggleSeconds = 0.9f;
    private const float BeamSeconds = 2.2f;
    /// <summary>How far the irises turn towards the tool, in the face's own units.</summary>
    private const float Gaze = 0.085f;

    private static readonly string[] Irises = ["eyes", "e1", "e2", "e3", "e4", "e5"];

    private float untilBlink = 2f;
    private float closedFor;
    private float happyFor;
    private bool cueWasPlaying;
    private bool beamed;
    private Vector2 look;

    protected override void OnFrame()
    {
        var dt = Engine.Clock.Delta;
        if (CuePlaying() is var playing && playing && !cueWasPlaying) happyFor = Math.Max(happyFor, GiggleSeconds);
        cueWasPlaying = playing;
        if (!beamed && WayOnInView())
        {
            beamed = true;
            happyFor = BeamSeconds;
            if (Part("beam_hearts")?.Get<ParticleSystem>() is { } hearts) hearts.Play();
        }
        untilBlink -= dt;
        if (untilBlink <= 0)
        {
            closedFor = BlinkSeconds;
            untilBlink = Engine.Random.Range(2.4f, 4.4f);
        }
        closedFor -= dt;
        happyFor -= dt;
        var happy = happyFor > 0;
        SetShown("lids_skin", happy || closedFor > 0);
        SetShown("lids_lines", !happy && closedFor > 0);
        SetShown("happy_lines", happy);
        FollowTheTool();
    }

    private void FollowTheTool()
    {
        var want = Vector2.Zero;
        if (Engine.Pointer.Held is { } held && Part("eye_whites")?.Get<SpriteDrawer>() is { } whites)
        {
            var towards = new Vector2(held.Transform.Position.X, held.Transform.Position.Y) - whites.Bounds.Center;
            if (towards.LengthSquared() > 1e-4f) want = Vector2.Normalize(towards) * Gaze * Math.Min(1, towards.Length() / 2);
        }
        var next = Vector2.Lerp(look, want, 0.2f);
        if (Vector2.DistanceSquared(next, want) < 1e-6f) next = want;
        if (next == look) return; // settled: nothing moves, nothing is drawn again
        look = next;
        foreach (var name in Irises)
            if (Part(name) is { } iris) iris.Transform.LocalPosition = new Vector3(look, 0);
    }

    private bool CuePlaying() => Engine.Objects.Find("taskparticles")?.Get<ParticleSystem>() is { IsPlaying: true };

    private bool WayOnInView() =>
        beamOn.Length > 0 && Engine.Objects.Find(beamOn) is { } way && MathF.Abs(way.Transform.Position.X) < Camera.HalfWidth - 0.5f;

    private void SetShown(string name, bool shown)
    {
        if (Part(name) is { } part && part.ActiveSelf != shown) part.SetActive(shown);
    }

    private SceneObject? Part(string name) => Object.Parent?.Children.FirstOrDefault(c => c.Name == name);
}

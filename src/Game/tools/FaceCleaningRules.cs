using PetalSalon.Game.Shell;
using PetalSalon.Game.Stages;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

/// <summary>
/// The face-cleaning tools. Progress lives in the alphas of the face's sprites: each drag frame
/// inside "rct1" moves them by a fixed step, and crossing a threshold completes the task.
/// </summary>
internal static class FaceCleaningRules
{
    private const float StepSize = 0.0025f;
    private static readonly string[] Lather = ["s1", "s2", "s3", "s4", "s5", "s6", "s7", "s8", "s9"];
    private static readonly string[] Dirt = ["d1", "d2", "d3", "d4"];
    private static readonly string[] Water = ["water"];
    private static readonly string[] Mask = ["mask"];

    private static readonly Lookup Stage = StageCalls.Controller("cleaning", typeof(cleaning));
    private static readonly Lookup[] Common = [new("pick_s", typeof(SoundSource)), new("ind1"), new("rct1", typeof(SpriteDrawer))];

    /// <summary>The objects each tool's rules find by name.</summary>
    public static readonly Dictionary<string, Lookup[]> Lookups = new(StringComparer.Ordinal)
    {
        ["soap"] =
        [
            .. Common, new("soap", typeof(SpriteRenderer)), new("soap_s", typeof(SoundSource)), new("bubbles", typeof(ParticleSystem)),
            .. Lookup.Each([.. Lather, .. Dirt], typeof(SpriteRenderer)), StageCalls.PetalBurstLookup, Stage,
        ],
        ["shower"] =
        [
            .. Common, new("shower", typeof(SpriteRenderer)), new("shower_p", typeof(ParticleSystem), typeof(SoundSource)),
            .. Lookup.Each([.. Lather, .. Water, .. Mask], typeof(SpriteRenderer)), StageCalls.PetalBurstLookup, Stage,
        ],
        ["cloth"] =
        [
            .. Common, new("cloth", typeof(SpriteRenderer), typeof(WaveEffect)), new("cloth_s", typeof(SoundSource)),
            .. Lookup.Each(Water, typeof(SpriteRenderer)), StageCalls.PetalBurstLookup, Stage,
        ],
        ["brush"] = [.. Common, new("brush", typeof(SpriteRenderer)), new("brush_s", typeof(SoundSource)), .. Lookup.Each(Mask, typeof(SpriteRenderer)), Stage],
        ["dryer"] = DropToolLookups("dryer"),
        ["perfume"] = DropToolLookups("perfume"),
    };

    private static Lookup[] DropToolLookups(string tool) =>
        [new("pick_s", typeof(SoundSource)), new(tool, typeof(ToolkitSprite)), new("ind_pony"), new("soap_rct", typeof(SpriteDrawer))];

    // soap — press: pause tweens; play "pick_s"; order 10 (renderer of "soap"); show "ind1".
    public static void SoapPress(Drag t)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.RendererOrder("soap", 10);
        t.Show("ind1");
    }

    // soap — drag: inside "rct1": hide "ind1"; first frame of the hold starts "soap_s" and "bubbles";
    // lather up and dirt down while "s1" is below 0.99, complete once it is above.
    public static void SoapDrag(Drag t)
    {
        if (!t.Inside("rct1")) return;
        t.Hide("ind1");
        if (t.onetime == 0)
        {
            t.PlaySound("soap_s");
            t.PlayParticles("bubbles");
            t.onetime += 1;
        }
        if (t.Alpha("s1") < 0.99f)
        {
            t.Step(Lather, +StepSize);
            t.Step(Dirt, -StepSize);
        }
        else if (t.Alpha("s1") > 0.99f) SoapDone(t);
    }

    // soap — release: resume tweens; order 5; hide "ind1"; pause "soap_s"; stop "bubbles"; onetime 0.
    public static void SoapRelease(Drag t)
    {
        t.ResumeTweens();
        t.RendererOrder("soap", 5);
        t.Hide("ind1");
        t.PauseSound("soap_s");
        t.StopParticles("bubbles");
        t.onetime = 0;
    }

    // shower — press: pause tweens; play "pick_s"; order 10 (renderer of "shower"); show "ind1"; tilt to -65.
    public static void ShowerPress(Drag t)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.RendererOrder("shower", 10);
        t.Show("ind1");
        t.SetRotation(-65f);
    }

    // shower — drag: silence the spray, then inside "rct1" spray again and either rinse the
    // lather (chks false) or wash the mask off (chks true).
    public static void ShowerDrag(Drag t)
    {
        var secondPass = GameManager.Instance.chks;
        if (t.ParticlesPlaying("shower_p"))
        {
            t.StopParticles("shower_p");
            t.PauseSound("shower_p");
        }
        if (!t.Inside("rct1")) return;
        t.Hide("ind1");
        t.PlaySound("shower_p");
        t.PlayParticles("shower_p");
        if (!secondPass)
        {
            if (t.Alpha("water") < 0.99f)
            {
                t.Step(Lather, -StepSize);
                t.Step(Water, +StepSize);
            }
            else if (t.Alpha("water") > 0.99f) RinseDone(t);
        }
        else
        {
            if (t.Alpha("mask") > 0.1f) t.Step(Mask, -StepSize);
            else if (t.Alpha("mask") < 0.1f) MaskWashDone(t);
        }
    }

    // shower — release: resume tweens; order 5; hide "ind1"; pause "shower_p"; stop its spray; straighten.
    public static void ShowerRelease(Drag t)
    {
        t.ResumeTweens();
        t.RendererOrder("shower", 5);
        t.Hide("ind1");
        t.PauseSound("shower_p");
        t.StopParticles("shower_p");
        t.ResetRotation();
    }

    // cloth — press: pause tweens; wave on; order 10 (own); show "ind1". No pick-up sound.
    public static void ClothPress(Drag t)
    {
        t.PauseTweens();
        t.Wave(true);
        t.OwnOrder(10);
        t.Show("ind1");
    }

    // cloth — drag: pause "cloth_s" if playing; inside "rct1": rub and dry the face until "water" is below 0.1.
    public static void ClothDrag(Drag t)
    {
        if (t.SoundPlaying("cloth_s")) t.PauseSound("cloth_s");
        if (!t.Inside("rct1")) return;
        t.Hide("ind1");
        t.PlaySound("cloth_s");
        if (t.Alpha("water") > 0.1f) t.Step(Water, -StepSize);
        else if (t.Alpha("water") < 0.1f) ClothDone(t);
    }

    // cloth — release: resume tweens; wave off; order 5 (own); hide "ind1"; pause "cloth_s".
    public static void ClothRelease(Drag t)
    {
        t.ResumeTweens();
        t.Wave(false);
        t.OwnOrder(5);
        t.Hide("ind1");
        t.PauseSound("cloth_s");
    }

    // brush — press: pause tweens; play "pick_s"; order 10 (own); show "ind1".
    public static void BrushPress(Drag t)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.OwnOrder(10);
        t.Show("ind1");
    }

    // brush — drag (runs twice a frame): pause "brush_s" if playing; inside "rct1": paint the mask until above 0.9.
    public static void BrushDrag(Drag t)
    {
        if (t.SoundPlaying("brush_s")) t.PauseSound("brush_s");
        if (!t.Inside("rct1")) return;
        t.Hide("ind1");
        t.PlaySound("brush_s");
        if (t.Alpha("mask") < 0.9f) t.Step(Mask, +StepSize);
        else if (t.Alpha("mask") > 0.9f) BrushDone(t);
    }

    // brush — release: resume tweens; pause "brush_s"; order 5 (own); hide "ind1".
    public static void BrushRelease(Drag t)
    {
        t.ResumeTweens();
        t.PauseSound("brush_s");
        t.OwnOrder(5);
        t.Hide("ind1");
    }

    // dryer, perfume — press: pause tweens; play "pick_s"; order 10 (toolkit sprite of the tool); show "ind_pony".
    public static void DryerPress(Drag t) => DropToolPress(t, "dryer");
    public static void PerfumePress(Drag t) => DropToolPress(t, "perfume");

    // dryer, perfume — drag: inside "soap_rct": remove the tool's drag; hide "ind_pony".
    public static void DryerDrag(Drag t) => DropToolDrag(t, "dryer");
    public static void PerfumeDrag(Drag t) => DropToolDrag(t, "perfume");

    private static void DropToolPress(Drag t, string tool)
    {
        t.PauseTweens();
        t.PlaySound("pick_s");
        t.ToolkitOrder(tool, 10);
        t.Show("ind_pony");
    }

    private static void DropToolDrag(Drag t, string tool)
    {
        if (!t.Inside("soap_rct")) return;
        t.RemoveDragFrom(tool);
        t.Hide("ind_pony");
    }

    // Completions, each in its own order.

    private static void SoapDone(Drag t)
    {
        t.RemoveOwnDrag();
        t.PetalBurst();
        t.SetColour(Lather, 1);
        t.SetColour(Dirt, 0);
        t.StopSound("soap_s");
        t.StopParticles("bubbles");
        t.StartRoutineOn("soap_action", "cleaning");
    }

    private static void RinseDone(Drag t)
    {
        GameManager.Instance.chks = true;
        t.PetalBurst();
        t.RemoveOwnDrag();
        t.SetColour(Lather, 0);
        t.SetColour(Water, 1);
        t.StopParticles("shower_p");
        t.PauseSound("shower_p");
        t.StartRoutineOn("shower_action", "cleaning");
    }

    private static void MaskWashDone(Drag t)
    {
        t.RemoveOwnDrag();
        t.PetalBurst();
        t.SetColour(Mask, 0);
        t.StopParticles("shower_p");
        t.PauseSound("shower_p");
        t.StartRoutineOn("shower_action1", "cleaning");
    }

    private static void ClothDone(Drag t)
    {
        t.RemoveOwnDrag();
        t.PetalBurst();
        t.SetColour(Water, 0);
        t.StopSound("cloth_s");
        t.StartRoutineOn("cloth_action", "cleaning");
    }

    private static void BrushDone(Drag t)
    {
        t.RemoveOwnDrag();
        t.SetColour(Mask, 1);
        t.StopSound("brush_s");
        t.StartRoutineOn("brush_action", "cleaning");
    }
}

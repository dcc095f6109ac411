using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Time;

/// <summary>A resumable routine owned by a component: a stack of bodies, the top one running.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<Wait>> Bodies = new(2);

    internal Routine(Component owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        Bodies.Push(body);
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsDone { get; internal set; }

    internal WaitKind Waiting;
    internal double WakeAt;
    internal long ResumeFrame;
}

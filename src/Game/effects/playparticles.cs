using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Game.Effects;

/// <summary>The reward bursts: petals when a task is done, fireworks for a choice, sparkles on a cheek.</summary>
public class playparticles : Component
{
    private static readonly Named Spiral = new("spiral"), Fireworks = new("fireworks");

    public SceneObject? stars;

    public void petalmehod()
    {
        foreach (var p in Collection(Spiral.In(Engine.Objects))) p.Play();
    }

    public void firemehod() => StartRoutine(fires(), nameof(fires));

    public IEnumerator<Wait> fires()
    {
        var fireworks = Collection(Fireworks.In(Engine.Objects));
        foreach (var p in fireworks)
        {
            p.SortingOrder = 50;
            p.Play();
        }
        yield return Wait.Seconds(2f);
        foreach (var p in fireworks) p.Stop();
    }

    public void play_cheecksparticles(SceneObject cheek)
    {
        foreach (var p in Collection(cheek)) p.Play();
    }

    public void stop_cheecksparticles(SceneObject cheek)
    {
        foreach (var p in Collection(cheek)) p.Stop();
    }

    /// <summary>The particle systems of the object and its active descendants, in hierarchy order.</summary>
    private static List<ParticleSystem> Collection(SceneObject root)
    {
        var systems = new List<ParticleSystem>();
        ObjectTree.Walk(root, o =>
        {
            if (o.Get<ParticleSystem>() is { } p) systems.Add(p);
        }, activeOnly: true);
        return systems;
    }
}

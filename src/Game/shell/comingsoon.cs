using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>A stage that is not open yet: a friendly card with the way home and the way back.</summary>
public class comingsoon : Component
{
    public void home() => Engine.Scenes.Load(1);

    public void back() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex - 1);
}

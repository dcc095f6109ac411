using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>The speaker button: sound on or off, the same switch as the M key, showing which it is.</summary>
public class SoundButton : Component
{
    public Sprite? on, off;

    public void toggle() => Engine.Audio.Muted = !Engine.Audio.Muted;

    protected override void OnFrame()
    {
        var drawer = Object.Require<SpriteDrawer>();
        var wanted = Engine.Audio.Muted ? off : on;
        if (drawer.Sprite != wanted) drawer.Sprite = wanted;
    }
}

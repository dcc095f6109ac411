using System.Numerics;
using System.Reflection;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;

namespace PetalSalon.Tests.Support;

/// <summary>Puts the run-long state back as a fresh launch has it, so two runs in one process can be compared.</summary>
public static class GameStateReset
{
    public static void All()
    {
        typeof(GameManager).GetField("instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
        collision.lefteye = collision.righteye = collision.leftcheek = collision.rightcheek = false;
        Drag.setPosOnUP = Vector2.Zero;
    }
}

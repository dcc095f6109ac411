using System.Diagnostics;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Host.Hosting;

/// <summary>No window and no sound: the fixed step runs as fast as it can, and the draw list is still built each frame.</summary>
public static class HeadlessHost
{
    public static int Run(GameSession session)
    {
        var list = new DrawList();
        while (!session.Finished)
        {
            session.Step();
            var started = Stopwatch.GetTimestamp();
            session.Engine.BuildDrawList(list);
            session.Stats?.Draw(FrameStats.Milliseconds(started));
            foreach (var request in session.Capture.TakePending())
            {
                session.Engine.Log.Write($"capture not written (headless, nothing is drawn): {request.Path}");
                // what the game sees is a photo that was taken, so a script plays on as it would in a window
                if (request.IsPhoto) session.Capture.PhotoDone(saved: true);
            }
        }
        return session.ExitCode;
    }
}

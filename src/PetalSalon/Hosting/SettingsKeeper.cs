using PetalSalon.Game.Shell;
using PetalSalon.Platform;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// Puts the family's settings into a new game and writes them back whenever the game changes one
/// (the speaker button, M, the grown-ups' corner). What the command line chose for one run alone
/// (--mute) is not written; without a file (scripted runs) nothing is.
/// </summary>
public sealed class SettingsKeeper
{
    private readonly SettingsFile? _file;
    private readonly Engine _engine;
    private readonly Action<string> _log;
    private FamilySettings _seen;

    public SettingsKeeper(SettingsFile? file, FamilySettings settings, Engine engine, bool muteThisRun, Action<string> log)
    {
        _file = file;
        _engine = engine;
        _log = log;
        engine.Audio.Muted = !settings.Sound || muteThisRun;
        var choices = GrownUpChoices.Of(engine);
        choices.Music = settings.Music;
        choices.HouseAdverts = settings.HouseAdverts;
        _seen = Current();
    }

    /// <summary>After a step: writes the settings when the game changed one.</summary>
    public void Check()
    {
        var now = Current();
        if (now == _seen) return;
        _seen = now;
        _file?.Save(now, _log);
    }

    private FamilySettings Current()
    {
        var choices = GrownUpChoices.Of(_engine);
        return new FamilySettings { Sound = !_engine.Audio.Muted, Music = choices.Music, HouseAdverts = choices.HouseAdverts };
    }
}

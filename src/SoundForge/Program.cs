using PetalSalon.SoundForge;
using PetalSalon.SoundForge.Audio;
using PetalSalon.SoundForge.Recipes;
using PetalSalon.SoundForge.Synth;

SoundRecipe[] recipes =
[
    new Pick(), new Drop(), new Soap(), new Shower(), new Towel(), new Brush(),
    new Tick(), new Chime(), new Sparkle(), new Come(), new Click(), new Whoosh(),
    new Pop(), new Music(), new Jingle(), new Spray(), new Pluck(), new Shutter(), new NotYet(),
];

string outputDir = args.Length > 0
    ? Path.GetFullPath(args[0])
    : Path.Combine(RepoRoot.Find(), "content", "sounds");
Directory.CreateDirectory(outputDir);

Console.WriteLine($"{"file",-12} {"seconds",8} {"peak dB",8} {"rms dB",8}");
foreach (var recipe in recipes)
{
    var samples = Mastering.Finish(recipe, recipe.Render());
    WavWriter.Write(Path.Combine(outputDir, recipe.FileName), samples, AudioFormat.SampleRate);
    Console.WriteLine($"{recipe.FileName,-12} {samples.Length / (double)AudioFormat.SampleRate,8:F3} " +
                      $"{Levels.ToDb(Levels.Peak(samples)),8:F1} {Levels.ToDb(Levels.Rms(samples)),8:F1}");
}

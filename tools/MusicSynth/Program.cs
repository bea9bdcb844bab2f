// Writes the game's background music: short loops of our own, synthesised note by note, as 16-bit mono WAV
// files with their sidecars (tag "menu", the playlist the audio manager plays).
//   dotnet run --project tools/MusicSynth -- resources/Musics
using MusicSynth;

string outDir = args.Length > 0 ? args[0] : Path.Combine("resources", "Musics");
Directory.CreateDirectory(outDir);
foreach (var tune in Tunes.All)
{
    var samples = Synth.Render(tune);
    var path = Path.Combine(outDir, tune.Name + ".wav");
    Wav.Write(path, samples, Synth.SampleRate);
    File.WriteAllText(path + ".meta.json", "{ \"tags\": [\"menu\"] }\n");
    Console.WriteLine($"{path}: {samples.Length / (double)Synth.SampleRate:F1} s");
}

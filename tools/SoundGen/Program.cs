using Morrowfen.Engine;
using SoundGen;

// Synthesises the game's sounds and writes them as 16-bit mono WAV files under src/Morrowfen/Resources/Audio.
// Run from anywhere inside the repository:
//   dotnet run --project tools/SoundGen [-- <output folder>]
var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Morrowfen", "Resources");
foreach (var (name, make) in SoundBank.Sounds)
{
    var path = Path.Combine(output, name + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var samples = make();
    File.WriteAllBytes(path, Wav.Encode16(samples, 1, SoundBank.Rate));
    Console.WriteLine($"{path} {samples.Length / (float)SoundBank.Rate:0.00} s");
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Morrowfen.sln"))) return dir.FullName;
    throw new InvalidOperationException("Run inside the repository (no Morrowfen.sln above the current folder).");
}

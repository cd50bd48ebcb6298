/*
 * Renders each design in SoundBank.All, writes it as a WAV file into the folder given as the sole
 * argument, and prints its length and levels.
 */
using System.Globalization;
using SoundGen;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundGen <output folder>   (e.g. content/Sounds)");
    return 2;
}

// Succeeds if the folder already exists; clips of the same name are overwritten.
Directory.CreateDirectory(args[0]);
foreach (var design in SoundBank.All)
{
    var samples = ClipMaker.Render(design);
    File.WriteAllBytes(Path.Combine(args[0], design.Name + ".wav"), WavEncoder.Encode(samples, ClipMaker.SampleRate));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{design.Name,-10} {samples.Length * 1000.0 / ClipMaker.SampleRate,6:0.0} ms  peak {Level.ToDecibels(Level.Peak(samples)),6:0.0} dBFS  RMS {Level.ToDecibels(Level.Rms(samples)),6:0.0} dBFS"));
}
return 0;

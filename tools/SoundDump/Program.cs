using System.Diagnostics;
using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;

// Writes every clip of the game as a 16-bit WAV file, with a line of figures per clip, so the
// sounds can be listened to and checked outside the game: SoundDump [folder]
var folder = args.Length > 0 ? args[0] : "sounds";
Directory.CreateDirectory(folder);
var watch = Stopwatch.StartNew();
var clips = GameClips.All();
Console.WriteLine($"rendered {clips.Count} clips in {watch.ElapsedMilliseconds} ms");
Console.WriteLine($"{"clip",-18} {"seconds",8} {"peak",6} {"rms",6} {"start",7} {"end",7} {"seam",7}");
foreach (var clip in clips)
{
    var data = clip.Data;
    float peak = 0f;
    double sum = 0;
    foreach (var s in data)
    {
        peak = Math.Max(peak, Math.Abs(s));
        sum += s * (double)s;
    }
    float rms = (float)Math.Sqrt(sum / Math.Max(1, data.Length));
    // The jump from the last sample back to the first: what a loop would click on.
    float seam = data.Length > 1 ? Math.Abs(data[0] - data[^1]) : 0f;
    Console.WriteLine($"{clip.name,-18} {clip.length,8:0.000} {peak,6:0.000} {rms,6:0.000} {data[0],7:0.0000} {data[^1],7:0.0000} {seam,7:0.0000}");
    File.WriteAllBytes(Path.Combine(folder, clip.name.Replace(' ', '_') + ".wav"), WavFile.Encode16(clip));
}

// Render times of the tunes on a warm machine (the figures above include the first compile).
foreach (var (name, render) in new (string, Func<AudioClip>)[] { ("menu music", () => Music.MenuTune()), ("game music", () => Music.GameTune()), ("complete", () => Jingles.Complete()) })
{
    var w = Stopwatch.StartNew();
    render();
    Console.WriteLine($"render {name}: {w.ElapsedMilliseconds} ms");
}

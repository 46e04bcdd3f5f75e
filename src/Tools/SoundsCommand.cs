using System.Globalization;
using Hopscape.Engine.Audio;

namespace Hopscape.Tools;

/// <summary>Bakes every clip of content/sounds and writes each as a 16-bit WAV, with a table of levels.</summary>
public sealed class SoundsCommand : IToolCommand
{
    public string Name => "sounds";
    public string Usage => "OUTDIR [--content DIR]   write every sound effect and track as WAV and print their levels";

    public int Run(string[] args)
    {
        string? outDir = null;
        string content = Path.Combine(Program.RepoRoot(), "content");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (outDir == null && !args[i].StartsWith("--", StringComparison.Ordinal)) outDir = args[i];
            else { Console.Error.WriteLine($"usage: sounds {Usage}"); return 2; }
        }
        if (outDir == null) { Console.Error.WriteLine($"usage: sounds {Usage}"); return 2; }

        using var log = new Engine.Platform.Log(echoToConsole: true);
        var lib = new SoundLibrary(Path.Combine(content, "sounds"), log);
        Directory.CreateDirectory(outDir);
        Console.WriteLine($"{"clip",-24} {"kind",-6} {"length s",9} {"peak dBFS",10} {"RMS dBFS",9} {"50ms dBFS",10}");
        foreach (var name in lib.Names)
        {
            var clip = lib.Get(name);
            WriteWav(Path.Combine(outDir, name + ".wav"), clip.Samples);
            bool music = lib.MusicNames.Contains(name);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-24} {1,-6} {2,9:0.000} {3,10:0.0} {4,9:0.0} {5,10:0.0}",
                name, music ? "music" : "effect", clip.Length,
                Loudness.Db(Loudness.Peak(clip.Samples)), Loudness.Db(Loudness.Rms(clip.Samples)), Loudness.Db(Loudness.ShortTermRms(clip.Samples))));
        }
        Console.WriteLine($"{lib.Names.Count} clips written to {Path.GetFullPath(outDir)}");
        return log.ErrorCount == 0 ? 0 : 1;
    }

    public static void WriteWav(string path, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(AudioClip.SampleRate);
        w.Write(AudioClip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}

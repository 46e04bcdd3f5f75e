/*
 * Writes the clips of the sound library to disk and reports how loud and how bright they are. Run
 * reads the arguments, opens the library, then handles one clip at a time: WriteWav saves the
 * samples, Spectrum and Png draw the optional picture, and Loudness and Spectrum.Top supply the
 * figures of the table row. Music loudness is gathered along the way for the closing spread line.
 * The log handed to the library also decides the exit code at the end.
 */
using System.Globalization;
using Hopscape.Engine.Audio;
using Hopscape.Tools.Art;

namespace Hopscape.Tools;

/// <summary>Bakes every clip of content/sounds and writes each as a 16-bit WAV (and on request a spectrogram PNG), with a table of levels.</summary>
public sealed class SoundsCommand : IToolCommand
{
    public string Name => "sounds";
    public string Usage => "OUTDIR [--content DIR] [--spectrograms]   write every sound effect and track as WAV (and PNG spectrograms) and print their levels and loudness";

    public int Run(string[] args)
    {
        string? outDir = null;
        bool pictures = false;
        string content = Path.Combine(Program.RepoRoot(), "content");
        // A trailing --content without a value falls through to the usage error, as do an unknown
        // option and a second plain argument.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (args[i] == "--spectrograms") pictures = true;
            else if (outDir == null && !args[i].StartsWith("--", StringComparison.Ordinal)) outDir = args[i];
            else { Console.Error.WriteLine($"usage: sounds {Usage}"); return 2; }
        }
        if (outDir == null) { Console.Error.WriteLine($"usage: sounds {Usage}"); return 2; }

        using var log = new Engine.Platform.Log(echoToConsole: true);
        var lib = new SoundLibrary(Path.Combine(content, "sounds"), log);
        Directory.CreateDirectory(outDir);
        Console.WriteLine($"{"clip",-24} {"kind",-6} {"length s",9} {"loop s",7} {"peak dBFS",10} {"RMS dBFS",9} {"50ms dBFS",10} {"LUFS",6} {"top kHz",8} {">10k dB",8}");
        var loudness = new List<float>();
        foreach (var name in lib.Names)
        {
            var clip = lib.Get(name);
            WriteWav(Path.Combine(outDir, name + ".wav"), clip.Samples);
            if (pictures) Png.Write(Path.Combine(outDir, name + ".png"), Spectrum.Picture(clip.Samples));
            bool music = lib.MusicNames.Contains(name);
            float lufs = Loudness.Integrated(clip.Samples);
            if (music) loudness.Add(lufs);
            var (top, high) = Spectrum.Top(clip.Samples);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-24} {1,-6} {2,9:0.000} {3,7:0.0} {4,10:0.0} {5,9:0.0} {6,10:0.0} {7,6:0.0} {8,8:0.0} {9,8:0.0}",
                name, music ? "music" : "effect", clip.Length, clip.LoopStart / (float)AudioClip.SampleRate,
                Loudness.Db(Loudness.Peak(clip.Samples)), Loudness.Db(Loudness.Rms(clip.Samples)), Loudness.Db(Loudness.ShortTermRms(clip.Samples)),
                lufs, top / 1000f, high));
        }
        if (loudness.Count > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "music loudness {0:0.0} to {1:0.0} LUFS: a spread of {2:0.0} LU",
                loudness.Min(), loudness.Max(), loudness.Max() - loudness.Min()));
        Console.WriteLine($"{lib.Names.Count} clips written to {Path.GetFullPath(outDir)}");
        // Logged errors don't stop the loop from writing clips; they turn the exit code into 1,
        // while 2 is kept for a bad command line.
        return log.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// Writes mono 16-bit PCM behind a 44-byte header. The RIFF size leaves out its own first 8
    /// bytes: 1000 samples make 2000 data bytes, a RIFF size of 2036 and a file of 2044 bytes.
    /// </summary>
    public static void WriteWav(string path, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The u8 literals go out as bare bytes; BinaryWriter would put a length prefix before a
        // string and break the header.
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
        // Clamping comes before the cast, so a sample of 1.5 becomes 32767 instead of wrapping to
        // a negative value.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}

/*
 * Runs the two developer jobs of the command line and turns their outcome into an exit code. Run
 * does the contact sheet first, then the audio export, and either, both or neither may be asked
 * for. The export hands each clip to WavWriter, which puts a header and 16-bit samples straight
 * into the file.
 */
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core.Art;

/// <summary>The developer paths of the command line: the contact sheet and the audio export.</summary>
public static class ArtTools
{
    /// <summary>
    /// Returns 0 also when no job was asked for; an exception in either job is logged, ends the run
    /// and gives 1.
    /// </summary>
    public static int Run(CommandLine options)
    {
        try
        {
            if (options.ContactSheet != null)
            {
                var atlas = SpriteAtlas.Shared;
                GameResources.Init();
                GameArt.Prepare(atlas);
                var cells = ContactSheet.Write(atlas, options.ContactSheet, FigureArt.SheetFrames().Concat(BattleArt.SheetFrames()));
                Console.WriteLine($"Contact sheet: {cells.Count} cells, {cells.Count(c => !c.Drawn)} fallbacks, written to {options.ContactSheet}");
            }
            if (options.ExportAudio != null)
            {
                Directory.CreateDirectory(options.ExportAudio);
                foreach (var name in GameAudioClips.Names)
                {
                    var clip = GameAudioClips.Get(name)!;
                    // The slash becomes an underscore so that every clip lands directly in the
                    // export directory.
                    var file = Path.Combine(options.ExportAudio, name.Replace('/', '_') + ".wav");
                    WavWriter.Write(file, clip);
                    // The floor of 1e-9 keeps the logarithm finite: a silent clip reads -180.0
                    // dBFS.
                    Console.WriteLine($"{file}: {clip.Length:0.000} s, peak {20 * Math.Log10(Math.Max(clip.Peak, 1e-9)):0.0} dBFS, RMS {20 * Math.Log10(Math.Max(clip.Rms, 1e-9)):0.0} dBFS");
                }
            }
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Console.Error.WriteLine($"Keepwright: {e.Message}");
            return 1;
        }
    }
}

/// <summary>Writes a clip as a 16-bit mono WAV file, for listening.</summary>
public static class WavWriter
{
    public static void Write(string path, Engine.Audio.AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        var samples = clip.Samples;
        int bytes = samples.Length * 2;
        // The 36 counts the header bytes after this size field: 4 for WAVE, 24 for the fmt chunk,
        // 8 for the data chunk's head.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Full scale 1.0 becomes 32767; louder samples are clamped, as the cast to short would
        // wrap them round.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }
}

using Engine.Audio;

namespace ClipGen;

/// <summary>
/// Writes the game's sounds to content/sounds as 22,050 Hz mono 16-bit WAV files.
/// Usage: clipgen [output folder]. Without an argument it finds the repository (the folder holding Drawfall.slnx)
/// from the working directory upwards.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : DefaultFolder();
        if (folder == null)
        {
            Console.Error.WriteLine("clipgen: no Drawfall.slnx above the working directory; pass the output folder.");
            return 2;
        }

        Directory.CreateDirectory(folder);
        long total = 0;
        foreach (var (name, make) in Clips.All)
        {
            var track = make();
            var clip = AudioClip.Create(name, track.Rate, 1, track.Data);
            var path = Path.Combine(folder, name + ".wav");
            WavWriter.Save(path, clip, WavSampleFormat.Pcm16);
            var size = new FileInfo(path).Length;
            total += size;
            Console.WriteLine($"{name,-14} {clip.Length,6:0.000} s {size,9:N0} bytes");
        }

        Console.WriteLine($"{Clips.All.Count} clips, {total:N0} bytes in {folder}");
        return 0;
    }

    private static string? DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drawfall.slnx")))
                return Path.Combine(dir.FullName, "content", "sounds");
        }

        return null;
    }
}

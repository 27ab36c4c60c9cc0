using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The reference for the game's window start: a bare Raylib-cs program that opens a window of the given size, draws
/// one frame (a clear and a line of text) and closes. Prints the milliseconds from process start to the end of that
/// first frame, then the first frame's own milliseconds.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
        var height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Bare window");
        var frame = Stopwatch.StartNew();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare window", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        var firstFrame = frame.Elapsed.TotalMilliseconds;
        var presented = (DateTime.UtcNow - processStart).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{presented:0.###} {firstFrame:0.###}"));
        Raylib.CloseWindow();
        return 0;
    }
}

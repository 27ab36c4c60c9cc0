using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib takes a screenshot on F12 and records a GIF on Ctrl+F12 inside EndDrawing, with no switch to turn either
/// off. Both write through raylib's file-save hook, so this hook drops exactly those files (screenshotNNN.png and
/// screenrecNNN.gif) and writes every other file raylib saves as usual. The game still sees F12 as a key.
/// </summary>
internal static partial class RaylibFileGuard
{
    private static bool installed;

    public static unsafe void Install()
    {
        if (installed)
            return;
        Raylib.SetSaveFileDataCallback(&Save);
        installed = true;
    }

    [GeneratedRegex(@"^(screenshot\d{3}\.png|screenrec\d{3}\.gif)$", RegexOptions.CultureInvariant)]
    private static partial Regex BuiltInCapture();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe CBool Save(sbyte* fileName, void* data, int size)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((nint)fileName) ?? "";
            if (BuiltInCapture().IsMatch(Path.GetFileName(path)))
                return true;
            using var file = File.Create(path);
            file.Write(new ReadOnlySpan<byte>(data, Math.Max(0, size)));
            return true;
        }
        catch (Exception)
        {
            // An exception must not cross back into native code.
            return false;
        }
    }
}

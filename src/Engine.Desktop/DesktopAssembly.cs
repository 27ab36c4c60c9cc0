namespace Engine.Desktop;

/// <summary>Anchor for the raylib backend assembly.</summary>
public static class DesktopAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(DesktopAssembly).Assembly;
}

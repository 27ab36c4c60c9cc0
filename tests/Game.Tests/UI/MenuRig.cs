using System.Numerics;
using Audio;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Audio;

namespace Game.Tests.UI;

/// <summary>
/// A headless 540 x 960 screen with the real event system, an audio manager in the project context (bound for
/// injection, with two button clips) and one canvas; buttons are pressed with a scripted pointer.
/// </summary>
internal sealed class MenuRig
{
    public const float Dt = 1f / 60f;

    public MenuRig()
    {
        Runtime = new Runtime(3);
        Runtime.Log.AddSink(Log);
        Runtime.Screen.Width = 540;
        Runtime.Screen.Height = 960;
        InputSystem.Of(Runtime).Source = Pointer;
        AudioManager? made = null;
        Assert.True(Runtime.BuildProjectContext(scene =>
        {
            made = AudioSetup.CreateAudioManager(scene);
            made.buttonClips = [new AudioClipInfo([Tones.Make(0.5f, 600)], AudioClipType.SFX), new AudioClipInfo([Tones.Make(0.5f, 700)], AudioClipType.SFX)];
            Runtime.ProjectContainer.Bind(made);
        }));
        Audio = made!;
        Canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        Runtime.Frame(Dt);
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; } = new();

    public ManualInputSource Pointer { get; } = new();

    public AudioManager Audio { get; }

    public Canvas Canvas { get; }

    /// <summary>Button sounds playing now on the effects channel.</summary>
    public int ClicksSounding => Audio.sfxChannel!.InUseAudioSources.Count;

    /// <summary>A 200 x 200 (or <paramref name="size"/>) reference-pixel box centred at <paramref name="position"/> (reference pixels from the canvas centre), with an image and <typeparamref name="T"/>, injected.</summary>
    public T Add<T>(string name, Vector2 position = default, Transform? parent = null, Vector2? size = null)
        where T : Component, new()
    {
        var obj = Runtime.CreateObject(name, parent ?? Canvas.Transform);
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size ?? new Vector2(200f, 200f));
        obj.AddComponent<Image>();
        var component = obj.AddComponent<T>();
        Runtime.ProjectContainer.Inject(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>Screen pixels of a reference position (the canvas is scaled by one half).</summary>
    public static Vector2 Screen(Vector2 reference) => new(270f + (reference.X * 0.5f), 480f + (reference.Y * 0.5f));

    public void Click(Vector2 reference)
    {
        Pointer.Position = Screen(reference);
        Pointer.PointerDown = true;
        Runtime.Frame(Dt);
        Pointer.PointerDown = false;
        Runtime.Frame(Dt);
    }

    public void Press(Key key)
    {
        Pointer.Press(key);
        Runtime.Frame(Dt);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> (screen pixels), releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Pointer.Position = from;
        Pointer.PointerDown = true;
        Runtime.Frame(Dt);
        for (var i = 1; i <= steps; i++)
        {
            Pointer.Position = Vector2.Lerp(from, to, i / (float)steps);
            Runtime.Frame(Dt);
        }

        Pointer.PointerDown = false;
        Runtime.Frame(Dt);
    }

    public void Frames(int count) => HeadlessRunner.Run(Runtime, count, Dt);
}

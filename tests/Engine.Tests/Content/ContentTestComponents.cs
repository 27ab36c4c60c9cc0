/*
 * Supplies the content tests with components to load and a disposable folder to load them from.
 * The components carry fields, properties and methods of many shapes: plain, private, read-only,
 * nullable, inherited, range-checked and injected. TempContent writes JSON into its own temp
 * folder, and its Open puts a ContentLoader over that folder, using a registry from
 * ContentTestRegistry.Create unless the caller passes one. The loader and the test share
 * TempContent's Runtime and Capture, so results and logged errors are read from there. Speaker
 * methods append to a Recorder, whose Words list shows which calls arrived and in what order.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;

namespace Engine.Tests.Content;

public enum Pace
{
    Slow,
    Fast,
}

public interface IMarker
{
}

public sealed class Marker : Component, IMarker
{
}

public sealed class Goal : Component
{
    /// <summary>
    /// The minimum is inclusive: 0 passes the content check and -0.5 is refused.
    /// </summary>
    [MinValue(0)]
    public float winDelay;
    [MinValue(0)]
    public int targetCharacterCount;
    /// <summary>
    /// Starts at -1, a value the minimum on winDelay refuses in content, so -1 here means Awake has
    /// not run. Afterwards it holds what winDelay was at that moment, which shows whether fields
    /// were filled in before Awake.
    /// </summary>
    public float winDelayAtAwake = -1f;

    protected internal override void Awake() => winDelayAtAwake = winDelay;
}

public sealed class MoverSettings
{
    public string label = "";
    public Vector2 size;
    [Serialized]
    private readonly int hidden = 0;

    public int Hidden => hidden;
}

public struct Range
{
    public float min;
    public float max;
}

public class MoverBase : Component
{
    /// <summary>
    /// Private to the base class: reflection over Mover does not return it, so code that looks for
    /// serialized fields has to walk up to MoverBase to find it.
    /// </summary>
    [Serialized]
    private readonly float baseHidden = 0f;

    public float BaseHidden => baseHidden;
}

public sealed class Mover : MoverBase
{
    public float speed;
    public int count;
    public byte small;
    public Pace pace;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Vector4 tint;
    public List<int> numbers = [];
    public string[] names = [];
    public List<Vector3> points = [];
    /// <summary>
    /// MoverSettings itself starts with an empty label, so "default" marks this particular
    /// instance.
    /// </summary>
    public MoverSettings settings = new() { label = "default" };
    public Range range;
    public GameObject? targetObject;
    public Transform? targetTransform;
    public Goal? goal;
    public IMarker? marker;
    public List<Goal> goals = [];
    public Template? prefab;
    public TextAsset? text;
    public TextAsset? otherText;
    public int? optional;
    [LayerMaskField]
    public int mask;
    /// <summary>
    /// Private and without the Serialized attribute, unlike baseHidden. SetNotSerialized is the way
    /// to change it from other code.
    /// </summary>
    private float notSerialized;

    public int Level { get; set; }

    /// <summary>
    /// The field: target puts the attribute on the compiler-made backing field, not on the
    /// property, whose setter is private.
    /// </summary>
    [field: Serialized]
    public float Tuned { get; private set; }

    public int ReadOnly { get; } = 1;

    public float NotSerialized => notSerialized;

    public void SetNotSerialized(float value) => notSerialized = value;
}

/// <summary>Throws from a setter: a build that can't finish.</summary>
public sealed class Strict : Component
{
    public int Value
    {
        get => 0;
        // Assigning 5 throws with the message "no 5 here"; nothing is stored, and the getter
        // returns 0 regardless.
        set => throw new InvalidOperationException($"no {value} here");
    }
}

public sealed class Recorder : Component
{
    public List<string> Words { get; } = [];
}

public sealed class Speaker : Component
{
    public Recorder? recorder;
    public Pace pace;

    /// <summary>
    /// recorder has to be assigned first: the ! only silences the compiler, and a null recorder
    /// throws here. On an object named A, Say("hi") adds "A:hi".
    /// </summary>
    public void Say(string word) => recorder!.Words.Add($"{GameObject.Name}:{word}");

    public void SayNumber(int number) => recorder!.Words.Add($"{GameObject.Name}:{number}");

    public void SetPace(Pace value)
    {
        pace = value;
        recorder!.Words.Add($"{GameObject.Name}:{value}");
    }

    public void Ping() => recorder!.Words.Add($"{GameObject.Name}:ping");

    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Joins the arguments without the object's name, so Two(1, 2) adds "12" and swapped arguments
    /// would show as "21".
    /// </summary>
    public void Two(int a, int b) => recorder!.Words.Add($"{a}{b}");

    public void Aim(Vector3 direction) => recorder!.Words.Add(direction.ToText());

    private void Secret() => recorder!.Words.Add("secret");

    internal void CallSecret() => Secret();
}

/// <summary>Registered as "TestButton": content names "Button" for the engine's UI button.</summary>
public sealed class Button : Component
{
    public ActionList onClick = new();

    public ActionList OnHold { get; } = new();
}

/// <summary>Logs its created call, so tests can tell which objects were woken.</summary>
public sealed class AwakeLogger : Component
{
    public string label = "";

    protected internal override void Awake() => Log.Info($"awake {label}");
}

public sealed class TestService
{
    public string Name { get; set; } = "";
}

public sealed class ServiceInstaller : Installer
{
    public string serviceName = "";

    /// <summary>
    /// Reads serviceName when the bindings are installed, so the field must be filled in before
    /// that; a later change to it does not reach the bound service.
    /// </summary>
    public override void InstallBindings() => Container.Bind(new TestService { Name = serviceName });
}

public sealed class ServiceUser : Component
{
    [Inject]
    public TestService? service;

    [Inject]
    public ContentSettings? settings;
}

/// <summary>A loaded asset for tests: the text of a file.</summary>
public sealed class TextAsset(string text)
{
    public string Text { get; } = text;
}

internal static class ContentTestRegistry
{
    public static ComponentRegistry Create()
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        registry.Register<Marker>();
        registry.Register<Goal>();
        registry.Register<Mover>();
        registry.Register<Strict>();
        registry.Register<Recorder>();
        registry.Register<Speaker>();
        registry.Register<Button>("TestButton");
        registry.Register<AwakeLogger>();
        registry.Register<ServiceInstaller>();
        registry.Register<ServiceUser>();
        registry.Register<DemoService>();
        registry.Register<DemoInstaller>();
        registry.Register<DemoBehaviour>();
        return registry;
    }
}

/// <summary>A content folder in the temp directory, deleted on dispose. JSON may use ' for " to keep test text short.</summary>
internal sealed class TempContent : IDisposable
{
    /// <summary>
    /// Takes path and JSON in turn. A last path without JSON is ignored: with three strings only
    /// the first two make a file.
    /// </summary>
    public TempContent(params string[] pathAndJson)
    {
        // The GUID gives each instance its own folder, so tests running at the same time do not
        // overwrite or delete each other's files.
        Root = Path.Combine(Path.GetTempPath(), "drawfall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        for (var i = 0; i + 1 < pathAndJson.Length; i += 2)
            Write(pathAndJson[i], pathAndJson[i + 1]);
    }

    public string Root { get; }

    public Runtime Runtime { get; } = new(1);

    public LogCapture Capture { get; } = new();

    public void Write(string path, string json, bool raw = false)
    {
        var full = Path.Combine(Root, path);
        // WriteAllText does not create missing folders, so a path such as "scenes/Bad.json" needs
        // its folder made first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Pass raw as true when the text must keep its apostrophes; otherwise each one becomes a
        // double quote, even inside a string value.
        File.WriteAllText(full, raw ? json : json.Replace('\'', '"'));
    }

    /// <summary>Opens the folder (or a <paramref name="folder"/> inside it) as content, with a loader for <see cref="TextAsset"/>.</summary>
    public ContentLoader Open(ComponentRegistry? registry = null, string? folder = null)
    {
        // Added before the loader is opened, so messages logged while opening are captured too.
        Runtime.Log.AddSink(Capture);
        var root = folder == null ? Root : Path.Combine(Root, folder);
        var loader = ContentLoader.Open(root, Runtime, registry ?? ContentTestRegistry.Create(), Runtime.Log);
        loader.Assets.RegisterLoader(path => new TextAsset(File.ReadAllText(path)));
        return loader;
    }

    public string Errors => string.Join("\n", Capture.Messages(LogLevel.Error));

    public void Dispose()
    {
        try
        {
            // The recursive flag is needed because the folder holds files. An IOException is
            // swallowed so that a failed cleanup does not hide the test's own result, and a folder
            // that is already gone counts as one; other exceptions still get out.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using System.Globalization;
using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// Developer screenshots (only with --dev): the S key saves the screen as "Screenshots/" + <see cref="filename"/> +
/// "." + <see cref="extension"/> in the data directory, at <see cref="scaling"/> times the screen resolution. Repeated
/// captures under the same name are numbered Screenshot1, Screenshot2 and so on; a new name starts without a number.
/// The numbering restarts with every run, so earlier files are overwritten.
/// </summary>
public sealed class ScreenShotUtility : Component
{
    public const string FolderName = "Screenshots";

    public int scaling = 1;
    public string filename = "Screenshot";
    public string extension = "png";

    [Inject(Optional = true)]
    private DeveloperMode? developerMode;

    private string lastName = "";
    private int count;
    private string? folder;
    private bool warnedNoCapture;

    /// <summary>The file of the latest capture request, or null before the first.</summary>
    public string? LastPath { get; private set; }

    protected override void Start()
    {
        if (developerMode is not { IsOn: true, DataDirectory: { } data })
            return;
        var path = Path.Combine(data, FolderName);
        try
        {
            Directory.CreateDirectory(path);
            folder = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshots are off: the folder '{path}' could not be made: {e.Message}");
        }
    }

    protected override void Update()
    {
        if (folder == null || !InputSystem.Of(Runtime).GetKeyDown(Key.S))
            return;

        // Only the name part: a file name in content cannot lead outside the screenshots folder.
        var name = Path.GetFileName(filename);
        var numbered = name;
        if (filename == lastName)
        {
            count += 1;
            numbered = name + count.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            count = 0;
        }

        lastName = filename;
        LastPath = Path.Combine(folder, numbered + "." + extension);
        var capture = Runtime.GetSystem<IScreenCapture>();
        if (capture == null)
        {
            if (!warnedNoCapture)
                Log.Warning($"Screenshot '{LastPath}' not taken: this run has no window.");
            warnedNoCapture = true;
            return;
        }

        capture.RequestCapture(LastPath, Math.Max(1, scaling));
        Log.Info($"Saving a screenshot to '{LastPath}'.");
    }
}

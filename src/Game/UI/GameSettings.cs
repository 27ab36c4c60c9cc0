using Audio;
using Engine.Core;
using Engine.Injection;
using Engine.Persistence;

namespace UI;

/// <summary>
/// The player's settings: music and effects switches and volumes (0 to 100 %), full screen and "reduce motion" (no
/// screen shake, no flying coins, no page-swipe inertia). Each is kept in the settings store the moment it changes and
/// applied at once; they are read back when the game starts. Defaults: music and effects on at 80 %, windowed, full
/// motion. Lives in the project context.
/// </summary>
public sealed class GameSettings : Component
{
    public const string MUSIC_ON_KEY = "Settings_MusicOn";
    public const string SFX_ON_KEY = "Settings_SfxOn";
    public const string MUSIC_VOLUME_KEY = "Settings_MusicVolume";
    public const string SFX_VOLUME_KEY = "Settings_SfxVolume";
    public const string FULL_SCREEN_KEY = "Settings_FullScreen";
    public const string REDUCE_MOTION_KEY = "Settings_ReduceMotion";
    public const int DEFAULT_VOLUME = 80;

    [Inject(Optional = true)]
    private SettingsStore? store;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    private bool musicOn = true;
    private bool sfxOn = true;
    private int musicVolume = DEFAULT_VOLUME;
    private int sfxVolume = DEFAULT_VOLUME;
    private bool fullScreen;
    private bool reduceMotion;

    /// <summary>Raised after any setting changed (and was stored and applied).</summary>
    public event Action? OnSettingsChanged;

    public bool MusicOn
    {
        get => musicOn;
        set => Change(ref musicOn, value, MUSIC_ON_KEY);
    }

    public bool SfxOn
    {
        get => sfxOn;
        set => Change(ref sfxOn, value, SFX_ON_KEY);
    }

    /// <summary>Percent, 0 to 100 (values outside are clamped).</summary>
    public int MusicVolume
    {
        get => musicVolume;
        set => Change(ref musicVolume, Math.Clamp(value, 0, 100), MUSIC_VOLUME_KEY);
    }

    /// <summary>Percent, 0 to 100 (values outside are clamped).</summary>
    public int SfxVolume
    {
        get => sfxVolume;
        set => Change(ref sfxVolume, Math.Clamp(value, 0, 100), SFX_VOLUME_KEY);
    }

    public bool FullScreen
    {
        get => fullScreen;
        set => Change(ref fullScreen, value, FULL_SCREEN_KEY);
    }

    public bool ReduceMotion
    {
        get => reduceMotion;
        set => Change(ref reduceMotion, value, REDUCE_MOTION_KEY);
    }

    protected override void Awake()
    {
        if (store != null)
        {
            musicOn = store.GetInt(MUSIC_ON_KEY, 1) != 0;
            sfxOn = store.GetInt(SFX_ON_KEY, 1) != 0;
            musicVolume = Math.Clamp(store.GetInt(MUSIC_VOLUME_KEY, DEFAULT_VOLUME), 0, 100);
            sfxVolume = Math.Clamp(store.GetInt(SFX_VOLUME_KEY, DEFAULT_VOLUME), 0, 100);
            fullScreen = store.GetInt(FULL_SCREEN_KEY, 0) != 0;
            reduceMotion = store.GetInt(REDUCE_MOTION_KEY, 0) != 0;
        }

        Apply();
    }

    protected override void Update()
    {
        // F11 flips full screen in the host; keep the setting in step so it survives a restart.
        if (Runtime.Screen.WantsFullScreen != fullScreen)
            FullScreen = Runtime.Screen.WantsFullScreen;
    }

    private void Change(ref bool field, bool value, string key)
    {
        if (field == value)
            return;
        field = value;
        store?.SetInt(key, value ? 1 : 0);
        Changed();
    }

    private void Change(ref int field, int value, string key)
    {
        if (field == value)
            return;
        field = value;
        store?.SetInt(key, value);
        Changed();
    }

    private void Changed()
    {
        Apply();
        OnSettingsChanged?.Invoke();
    }

    private void Apply()
    {
        if (audioManager != null)
        {
            audioManager.MusicOn = musicOn;
            audioManager.SFXOn = sfxOn;
            audioManager.MusicVolume = musicVolume / 100f;
            audioManager.EffectsVolume = sfxVolume / 100f;
        }

        Runtime.Screen.WantsFullScreen = fullScreen;
    }
}

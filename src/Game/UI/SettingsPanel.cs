/*
 * Copies the stored settings onto the switches and sliders each time the component is enabled,
 * then subscribes to their events so that a player's change goes to the matching settings property
 * at once. Disabling ends the subscriptions. Values set elsewhere while the panel is open do not
 * appear until it is enabled again.
 */
using Engine.Core;
using Engine.Injection;

namespace UI;

/// <summary>Shows the player's settings on their switches and sliders and writes every change straight back.</summary>
public sealed class SettingsPanel : Component
{
    public ToggleSwitch? musicToggle;

    public ToggleSwitch? sfxToggle;

    public VolumeSlider? musicSlider;

    public VolumeSlider? sfxSlider;

    public ToggleSwitch? fullScreenToggle;

    public ToggleSwitch? reduceMotionToggle;

    /// <summary>
    /// Optional: without it the controls still move, but they keep their own state and nothing is
    /// stored.
    /// </summary>
    [Inject(Optional = true)]
    private GameSettings? settings;

    protected override void OnEnable()
    {
        Show();
        Listen(musicToggle, HandleMusicToggled);
        Listen(sfxToggle, HandleSfxToggled);
        Listen(fullScreenToggle, HandleFullScreenToggled);
        Listen(reduceMotionToggle, HandleReduceMotionToggled);
        if (musicSlider != null)
            musicSlider.OnValueChanged += HandleMusicVolumeChanged;
        if (sfxSlider != null)
            sfxSlider.OnValueChanged += HandleSfxVolumeChanged;
    }

    /// <summary>
    /// Mirrors OnEnable; a subscription left behind would run its handler twice per change after
    /// the next enable. The control fields must not be reassigned in between, or the old control
    /// stays subscribed.
    /// </summary>
    protected override void OnDisable()
    {
        Unlisten(musicToggle, HandleMusicToggled);
        Unlisten(sfxToggle, HandleSfxToggled);
        Unlisten(fullScreenToggle, HandleFullScreenToggled);
        Unlisten(reduceMotionToggle, HandleReduceMotionToggled);
        if (musicSlider != null)
            musicSlider.OnValueChanged -= HandleMusicVolumeChanged;
        if (sfxSlider != null)
            sfxSlider.OnValueChanged -= HandleSfxVolumeChanged;
    }

    private static void Listen(ToggleSwitch? toggle, Action<ButtonBase> handler)
    {
        if (toggle != null)
            toggle.OnButtonSubmitted += handler;
    }

    /// <summary>
    /// Removal works with a freshly made delegate because delegates compare by target and method.
    /// </summary>
    private static void Unlisten(ToggleSwitch? toggle, Action<ButtonBase> handler)
    {
        if (toggle != null)
            toggle.OnButtonSubmitted -= handler;
    }

    /// <summary>
    /// Setting IsOn or Value from code raises no change event, so filling the controls writes
    /// nothing back.
    /// </summary>
    private void Show()
    {
        if (settings == null)
            return;
        if (musicToggle != null)
            musicToggle.IsOn = settings.MusicOn;
        if (sfxToggle != null)
            sfxToggle.IsOn = settings.SfxOn;
        if (fullScreenToggle != null)
            fullScreenToggle.IsOn = settings.FullScreen;
        if (reduceMotionToggle != null)
            reduceMotionToggle.IsOn = settings.ReduceMotion;
        // The slider clamps to 0..100: a stored 130 shows as 100, while the setting stays 130
        // until the slider reports a new value.
        if (musicSlider != null)
            musicSlider.Value = settings.MusicVolume;
        if (sfxSlider != null)
            sfxSlider.Value = settings.SfxVolume;
    }

    /// <summary>
    /// Relies on the switch having flipped before its submit event, so IsOn is already the new
    /// state.
    /// </summary>
    private void HandleMusicToggled(ButtonBase button)
    {
        if (settings != null)
            settings.MusicOn = ((ToggleSwitch)button).IsOn;
    }

    private void HandleSfxToggled(ButtonBase button)
    {
        if (settings != null)
            settings.SfxOn = ((ToggleSwitch)button).IsOn;
    }

    private void HandleFullScreenToggled(ButtonBase button)
    {
        if (settings != null)
            settings.FullScreen = ((ToggleSwitch)button).IsOn;
    }

    private void HandleReduceMotionToggled(ButtonBase button)
    {
        if (settings != null)
            settings.ReduceMotion = ((ToggleSwitch)button).IsOn;
    }

    /// <summary>
    /// Receives whole percent, raised only when the rounded value differs from the one shown.
    /// </summary>
    private void HandleMusicVolumeChanged(int value)
    {
        if (settings != null)
            settings.MusicVolume = value;
    }

    private void HandleSfxVolumeChanged(int value)
    {
        if (settings != null)
            settings.SfxVolume = value;
    }
}

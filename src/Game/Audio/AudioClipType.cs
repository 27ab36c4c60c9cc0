namespace Audio;

/// <summary>Which channel of the <see cref="AudioManager"/> plays a record.</summary>
public enum AudioClipType
{
    MUSIC = 0,
    SFX = 1,
    SFX_SECONDARY = 2,
    ENVIRONMENT = 3,
}

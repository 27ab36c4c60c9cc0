namespace Engine.Persistence;

/// <summary>How a <see cref="SettingsStore"/> may use its folder.</summary>
public enum StoreAccess
{
    /// <summary>Reads and writes; other processes may share the folder (tests, tools).</summary>
    ReadWrite,

    /// <summary>Reads and writes, and this process holds the folder's lock for the whole run.</summary>
    Exclusive,

    /// <summary>Reads only: another instance owns the folder.</summary>
    ReadOnly,
}

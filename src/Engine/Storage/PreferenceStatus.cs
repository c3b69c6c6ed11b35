namespace Nimbrel.Engine.Storage;

/// <summary>How the stored preferences came through loading, for the player-facing notice.</summary>
public enum PreferenceStatus
{
    /// <summary>Read as stored, or there was nothing to read yet.</summary>
    Ok,

    /// <summary>Some entries were unreadable and dropped; the rest were kept and the original file set aside.</summary>
    Repaired,

    /// <summary>The file exists but could not be read; the session runs on defaults and never writes over it.</summary>
    Unreadable,

    /// <summary>Another copy of the game holds the data folder; this one plays without saving.</summary>
    InUse,
}

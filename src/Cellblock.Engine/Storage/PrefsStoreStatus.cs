namespace Cellblock.Engine.Storage;

/// <summary>Whether the store is saving what the game writes, and if not, why (for a notice on screen).</summary>
public enum PrefsStoreStatus
{
    /// <summary>Every write is on disk (or the store was made in memory on purpose).</summary>
    Saving,
    /// <summary>The file or its folder cannot be written: values were read, changes last for the run.</summary>
    ReadOnlyFile,
    /// <summary>A newer build wrote the file: it is read, never written.</summary>
    NewerFile,
    /// <summary>Another program holds the file's lock: its values were read, changes are held in memory.</summary>
    Locked,
    /// <summary>The disk is full: changes are held in memory and saved when a later write succeeds.</summary>
    DiskFull,
    /// <summary>Writing failed for another reason: changes are held in memory and retried.</summary>
    WriteFailing,
    /// <summary>No file could be made at all: settings live in memory for the run.</summary>
    NoFile,
}

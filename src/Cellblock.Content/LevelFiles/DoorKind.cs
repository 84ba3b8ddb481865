namespace Cellblock.Content.LevelFiles;

/// <summary>
/// The variants of a door: automatic doors that open while a character stands at them (sliding, swinging), the barred
/// door of a block cell that opens once and sets the alarm off (cell), and a plain door that never opens (locked).
/// </summary>
public enum DoorKind { Sliding, Swinging, Cell, Locked }

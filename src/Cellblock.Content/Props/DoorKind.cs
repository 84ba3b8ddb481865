/*
 * Picks how a door opens; Sliding, being zero, is the default.
 */
namespace Cellblock.Content.Props;

public enum DoorKind { Sliding, Swinging }

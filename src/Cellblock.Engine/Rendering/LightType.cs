/*
 * Sets what kind of source a Light is; Directional, being zero, is the enum's default.
 */
namespace Cellblock.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

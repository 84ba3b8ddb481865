namespace Cellblock.Engine;

public enum LightType { Directional, Point, Spot }

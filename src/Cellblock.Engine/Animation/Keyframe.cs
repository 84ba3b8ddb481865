using System.Numerics;

namespace Cellblock.Engine.Animation;

/// <summary>A curve key: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float time, Vector3 value);

namespace Cellblock.Engine.Animation;

/// <summary>A named controller parameter with its default value (ints and bools are held as floats: 0/1 for bools).</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = type switch
        {
            AnimatorControllerParameterType.Int => MathF.Round(defaultValue),
            AnimatorControllerParameterType.Bool => defaultValue != 0f ? 1f : 0f,
            AnimatorControllerParameterType.Trigger => 0f,
            _ => defaultValue,
        };
    }

    public string Name { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultValue { get; }
}

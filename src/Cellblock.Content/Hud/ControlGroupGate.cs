using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Content.Hud;

/// <summary>
/// Ties input groups to an on-screen control group: while no shown control group holds a group, its actions give no input,
/// as hidden touch controls would.
/// </summary>
public sealed class ControlGroupGate : Behaviour
{
    public string[] groups = [];

    static readonly Dictionary<string, int> _shown = new(StringComparer.OrdinalIgnoreCase);

    static ControlGroupGate() => GameWorld.RegisterStaticReset(() => _shown.Clear());

    protected override void OnEnable()
    {
        foreach (var g in groups) _shown[g] = _shown.GetValueOrDefault(g) + 1;
        Apply();
    }

    protected override void OnDisable()
    {
        foreach (var g in groups) _shown[g] = Math.Max(0, _shown.GetValueOrDefault(g) - 1);
        Apply();
    }

    void Apply()
    {
        var actions = InputActions.Of(World);
        foreach (var g in groups) actions.SetGroupVisible(g, _shown.GetValueOrDefault(g) > 0);
    }
}

using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>Switches lists of objects on and off as its own object is switched on and off.</summary>
public class setObjectActivity : Behaviour
{
    public GameObject?[] setObjectsActive = [];
    public GameObject?[] setObjectsInactive = [];
    public GameObject?[] setObjectsActiveOnDisable = [];
    public GameObject?[] setObjectsInactiveOnDisable = [];

    protected override void OnEnable()
    {
        Set(setObjectsActive, true);
        Set(setObjectsInactive, false);
    }

    protected override void OnDisable()
    {
        Set(setObjectsActiveOnDisable, true);
        Set(setObjectsInactiveOnDisable, false);
    }

    static void Set(GameObject?[] list, bool on)
    {
        foreach (var go in list) go?.SetActive(on);
    }
}

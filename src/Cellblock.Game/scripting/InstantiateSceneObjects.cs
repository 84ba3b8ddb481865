using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>Creates one more copy of a stored object every time its own object is switched on.</summary>
public class InstantiateSceneObjects : Behaviour
{
    public GameObject? LevelObj;

    protected override void OnEnable()
    {
        if (LevelObj == null) return;
        var copy = GameObject.Instantiate(LevelObj, LevelObj.transform.position, LevelObj.transform.rotation);
        copy.SetActive(true);
    }
}

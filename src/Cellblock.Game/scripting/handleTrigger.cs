using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>A cutscene volume: the player's first entry plays the level's current cutscene, then the volume switches itself off.</summary>
public class handleTrigger : Behaviour
{
    public LevelHandler? levelHandler;

    bool _started;

    protected override void Start() => levelHandler = Gameplay_Script_Handler.gsh?.levelHandler;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player" || _started || levelHandler == null) return;
        _started = true;
        StartRoutine(PlayCutScene());
    }

    IEnumerator PlayCutScene()
    {
        levelHandler!.HandleCutScene();
        yield return CutSceneSkip.Wait(this, levelHandler.currentCutSceneWait());
        gameObject.SetActive(false);
    }
}

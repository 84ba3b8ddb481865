using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Game.npc;

/// <summary>Switches its children on in waves: a few at a time, a fixed gap apart, after the cutscene's wait and a delay.</summary>
public class handleEnemiesWave : Behaviour
{
    public int totalEnemies;
    public int EnemiesPerWave;
    public float initialGapTimer;
    public float gapTimer;
    public int enemyCount;

    protected override void Start()
    {
        enemyCount = 0;
        float cutScene = Gameplay_Script_Handler.gsh?.levelHandler?.currentCutSceneWait() ?? 0f;
        Invoke(() => StartRoutine(Handle()), initialGapTimer + cutScene);
    }

    public IEnumerator Handle()
    {
        // The count never passes the children there are, whatever the level data says.
        int last = Math.Min(totalEnemies, transform.childCount);
        int thisWave = 0;
        while (thisWave < EnemiesPerWave && enemyCount < last)
        {
            transform.GetChild(enemyCount).gameObject.SetActive(true);
            enemyCount++;
            thisWave++;
        }
        yield return new WaitForSeconds(gapTimer);
        StartRoutine(Handle());
    }
}

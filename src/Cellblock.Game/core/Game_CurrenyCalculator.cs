using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Game.scripting;

namespace Cellblock.Game.core;

/// <summary>Works out a time-based reward and shows it counting up; the value is shown, never stored.</summary>
public class Game_CurrenyCalculator : Behaviour
{
    /// <summary>The running world's Game_CurrenyCalculator; kept in the world's services.</summary>
    public static Game_CurrenyCalculator? gcc { get => WorldSingleton.Get<Game_CurrenyCalculator>(); set => WorldSingleton.Set(value); }

    public int timeTaken_CompleteLevel;
    public int randomGenerated_Number;
    public int totalNumber_Cigs_ToGive;

    protected override void Start()
    {
        WorldSingleton.Set(this);
        randomGenerated_Number = World.Random.Range(2, 4);
        StartRoutine(MinuteRoutine());
    }

    IEnumerator MinuteRoutine()
    {
        yield return new WaitForSecondsRealtime(60f);
        // The reward shrinks with time but is never a debt.
        if (timeTaken_CompleteLevel > 0) timeTaken_CompleteLevel--;
        StartRoutine(MinuteRoutine());
    }

    public void levelComplete_Calculator(int levelNumber)
    {
        totalNumber_Cigs_ToGive = levelNumber * timeTaken_CompleteLevel * randomGenerated_Number;
        GetComponent<LetterTyping>()?.startPrinting(totalNumber_Cigs_ToGive);
    }
}

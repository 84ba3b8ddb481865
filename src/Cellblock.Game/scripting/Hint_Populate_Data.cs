using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Game.scripting;

/// <summary>Shows a random hint every 2 seconds, never the same one twice in a row.</summary>
public class Hint_Populate_Data : Behaviour
{
    public static bool enableHints = true;

    public string[] hint_data = [];
    public int display_hintNumber;
    public int previousHint = -1;

    /// <summary>Seconds each hint stays up.</summary>
    public const float HintSeconds = 2f;

    // On until the menu copies its own setting in; a level started straight from the command line shows hints.
    static Hint_Populate_Data() => GameWorld.RegisterStaticReset(() => enableHints = true);

    protected override void Start()
    {
        if (!enableHints) return;
        previousHint = -1;
        StartRoutine(HintRoutine());
    }

    IEnumerator HintRoutine()
    {
        while (true)
        {
            if (hint_data.Length == 0) yield break;
            // Every hint can come up, the last one included; with a single hint it simply stays.
            do display_hintNumber = World.Random.Range(0, hint_data.Length);
            while (display_hintNumber == previousHint && hint_data.Length > 1);
            var text = GetComponent<Text>();
            if (text != null) text.text = "Hint: " + hint_data[display_hintNumber];
            previousHint = display_hintNumber;
            if (hint_data.Length == 1) yield break;
            yield return new WaitForSeconds(HintSeconds);
        }
    }
}

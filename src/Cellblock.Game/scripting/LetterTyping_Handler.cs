using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Game.scripting;

/// <summary>Types a line into a text widget one character at a time, after what it already shows.</summary>
public class LetterTyping_Handler : Behaviour
{
    public Text? MyText;

    /// <summary>Seconds between two characters.</summary>
    public const float LetterDelay = 0.08f;

    public void startPrinting(string str) => StartRoutine(Type(str));

    IEnumerator Type(string str)
    {
        foreach (char c in str)
        {
            if (MyText != null) MyText.text += c;
            yield return new WaitForSeconds(LetterDelay);
        }
    }
}

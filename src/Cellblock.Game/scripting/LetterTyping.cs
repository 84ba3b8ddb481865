using System.Collections;
using System.Globalization;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Game.scripting;

/// <summary>Counts a number up in a text widget while the widget is shown enlarged.</summary>
public class LetterTyping : Behaviour
{
    public Text? MyText;

    /// <summary>Seconds each number stays on before the next.</summary>
    public const float StepDelay = 0.08f;

    public void startPrinting(int temp) => StartRoutine(Count(temp));

    IEnumerator Count(int target)
    {
        yield return new WaitForSeconds(0.05f);
        var target3D = MyText != null ? MyText.transform : transform;
        target3D.localScale = new Vector3(1.6f);
        // Counts through the target itself, so a reward display ends on the amount awarded.
        for (int i = 0; i <= target && target > 0; i++)
        {
            if (MyText != null) MyText.text = i.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(StepDelay);
        }
        target3D.localScale = Vector3.One;
    }
}

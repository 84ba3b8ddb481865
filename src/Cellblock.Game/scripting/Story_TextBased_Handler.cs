/*
 * Steps through the lines of currentArea and hands them to the typewriter. A checkpoint sets
 * breakingPoint and calls startDialoug; nextDialoug then moves on one line per call until that
 * index has been reached. The call after that hides the panel and, on the guided walk, lets
 * CheckpointSystem_Handler return the controls and switch on the next checkpoint. Lines are typed
 * only once currentArea is filled, as storyBased_DialougAssign(1) does.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>The guided walk's story, told line by line in stretches that the checkpoints start.</summary>
public class Story_TextBased_Handler : Behaviour
{
    /// <summary>The running world's Story_TextBased_Handler; kept in the world's services.</summary>
    public static Story_TextBased_Handler? mStoryBased_Dialoug { get => WorldSingleton.Get<Story_TextBased_Handler>(); set => WorldSingleton.Set(value); }

    public string[] currentArea = [];
    public GameObject? dialougText;
    /// <summary>The typewriter that prints the lines inside <see cref="dialougText"/>.</summary>
    public LetterTyping_Handler? dialougTyper;
    public int dialougNumber;
    /// <summary>
    /// Index of the stretch's last line, itself included.
    /// </summary>
    public int breakingPoint;
    // Spelled right on screen; the store keys, log lines and analytics names elsewhere keep their own spelling.
    public string[] day1 =
    {
        "Guard: FOLLOW ME.\n",
        "You: Yes sir\n",
        "Guard: Get in your cell you scum.\n",
        "Mendoza: Yo new fish come here.\n",
        "You: Whats up man i do not need any trouble man\n",
        "Mendoza: You will get what coming to boy soon\n",
        "You: What do you mean by that.\n",
        "Mendoza: Soon baby soon\n",
        "Prison Guard: Leave the man alone Mendoza. You follow me the warden wants to meet the new fish.\n",
        "You: Why me.\n",
        "Prison Guard: Do as you are told. No Questions asked, got that?\n",
        "You: Ok fine.\n",
        "Warden: Hello, let me introduce myself, my name is Roland Tessmer and you will address me as sir or as the Warden, Say Yes.\n",
        "You: Yes warden.\n",
        "Warden: Let me be clear you do not mess with me, my operations or my guards and your time here will be fairly pleasant.\n",
        "Warden: You mess with them, you mess with me and you do not want to mess with me, I will make your life miserable here, got that?.\n",
        "You: Yes, Sir\n",
        "Warden: You just may survive here, take him back.\n",
    };

    protected override void Awake() => WorldSingleton.Set(this);

    public void storyBased_DialougAssign(int temp)
    {
        // Other numbers leave the current lines in place.
        if (temp == 1) currentArea = day1;
    }

    public void startDialoug()
    {
        if (dialougText == null) return;
        dialougText.SetActive(true);
        var typer = dialougTyper;
        // An index outside the lines types nothing, though the panel is already open by then.
        if (typer != null && dialougNumber >= 0 && dialougNumber < currentArea.Length) typer.startPrinting(currentArea[dialougNumber]);
    }

    public void nextDialoug()
    {
        if (dialougNumber < breakingPoint)
        {
            dialougNumber++;
            startDialoug();
            return;
        }
        breakDialoug();
        var gsh = Gameplay_Script_Handler.gsh;
        // The route moves on only from here, so a stretch that is not read to its end leaves the
        // controls hidden.
        if (gsh != null && gsh.Rules.GuidedWalk && gsh.walkOnly) CheckpointSystem_Handler.mCheckpointSystem_Handler?.dialougDone();
    }

    public void breakDialoug() => dialougText?.SetActive(false);
}

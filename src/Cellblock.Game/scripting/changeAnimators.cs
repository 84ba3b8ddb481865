/*
 * Walks one character through parallel arrays in which a single index selects the controller,
 * spot, key, value and trigger. Start fires entry 0 at once and, given two or more controllers,
 * launches an endless coroutine that applies the entry in nextEntry after each random wait.
 */
using System.Collections;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>A background character's repertoire: every 10 to 20 s it moves on to the next controller, spot and trigger.</summary>
public class changeAnimators : Behaviour
{
    public AnimatorController?[] animators = [];
    public string[] keys = [];
    public int[] values = [];
    public string[] triggerKey = [];
    public Transform?[] AnimTransform = [];

    /// <summary>The entry the cycle switches to next.</summary>
    public int nextEntry { get; private set; } = 1;

    protected override void Start()
    {
        if (animators.Length < 2) World.Log.Error($"changeAnimators on {name}: needs at least two controllers; the character stays as it is");
        else StartRoutine(Cycle());
        setAnimation(0);
    }

    public void setAnimation(int index)
    {
        // The arrays may differ in length; an index outside any of these three sends no trigger,
        // though Cycle has already applied that entry's controller and spot.
        if (index < 0 || index >= keys.Length || index >= values.Length || index >= triggerKey.Length) return;
        // A key of "/" or a value of -1 marks an entry without a trigger.
        if (keys[index] == "/" || values[index] == -1) return;
        GetComponent<Animator>()?.SetTrigger(triggerKey[index]);
    }

    IEnumerator Cycle()
    {
        nextEntry = 1;
        while (true)
        {
            yield return new WaitForSeconds(World.Random.Range(10f, 20f));
            int k = nextEntry;
            var animator = GetComponent<Animator>();
            if (animator != null) animator.runtimeAnimatorController = animators[k];
            var spot = k < AnimTransform.Length ? AnimTransform[k] : null;
            if (spot != null)
            {
                transform.position = spot.position;
                transform.rotation = spot.rotation;
            }
            setAnimation(k);
            // Wraps to 0 after the last controller: with three, the order is 1, 2, 0, 1.
            nextEntry = k + 1 >= animators.Length ? 0 : k + 1;
        }
    }
}

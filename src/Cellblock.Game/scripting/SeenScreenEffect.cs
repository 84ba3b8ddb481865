using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;

namespace Cellblock.Game.scripting;

/// <summary>
/// The sneaking levels' screen effect: while a guard has the player as his target the screen's edges glow red and the
/// "SEEN" mark slides down into its slot at the top (where a level's <see cref="Detecting_ImageEffects"/> zone enlarges it);
/// once nobody is after him both slide and fade away.
/// </summary>
public sealed class SeenScreenEffect : Behaviour
{
    /// <summary>The mark that slides in; its name carries "Level" so the zone takes it.</summary>
    public RectTransform? mark;
    public Image[] glow = [];
    /// <summary>How far above its slot the mark waits, in canvas pixels.</summary>
    public float hiddenRise = 220f;
    /// <summary>Seconds for the effect to come in or go.</summary>
    public float fadeSeconds = 0.3f;

    float _shown;
    Vector2 _rest;
    float[] _glowAlpha = [];

    public bool seen { get; private set; }

    protected override void Start()
    {
        if (mark != null) _rest = mark.anchoredPosition;
        _glowAlpha = glow.Select(g => g.color.a).ToArray();
        Apply();
    }

    protected override void Update()
    {
        seen = PlayerIsSeen();
        float step = World.Time.DeltaTime / MathF.Max(0.01f, fadeSeconds);
        float was = _shown;
        _shown = Math.Clamp(_shown + (seen ? step : -step), 0f, 1f);
        // Nothing to write while it rests fully in or fully out: most frames of a level.
        if (_shown != was) Apply();
    }

    static bool PlayerIsSeen()
    {
        var gsh = Gameplay_Script_Handler.gsh;
        var player = gsh?.playerTransform?.gameObject;
        if (gsh == null || player == null || !player.activeInHierarchy) return false;
        foreach (var brain in gsh.aiControllers)
            if (brain != null && !brain.isDead && brain.gameObject.activeInHierarchy && brain.target == player) return true;
        return false;
    }

    void Apply()
    {
        float k = _shown * _shown * (3f - 2f * _shown);
        if (mark != null)
        {
            mark.gameObject.SetActive(_shown > 0f);
            mark.anchoredPosition = _rest + new Vector2(0f, (1f - k) * hiddenRise);
        }
        for (int i = 0; i < glow.Length && i < _glowAlpha.Length; i++)
        {
            var c = glow[i].color;
            glow[i].color = c with { a = _glowAlpha[i] * k };
            glow[i].gameObject.SetActive(_shown > 0f);
        }
    }
}

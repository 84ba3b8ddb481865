using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// A marksman's scope catches the light while he has the player in his sights: the flare shows from the moment the
/// line between them is clear, so the player sees it for the gun's whole reaction time before the first shot.
/// </summary>
public sealed class ScopeGlint : Behaviour
{
    public NpcWeapon? weapon;
    public GameObject? glint;
    /// <summary>Flickers a second, so the flare reads as light on glass rather than a lamp.</summary>
    public float pulsesPerSecond = 3f;
    Vector3 _scale = Vector3.One;
    bool _scaleTaken;

    /// <summary>True while the flare is lit.</summary>
    public bool Lit => glint != null && glint.activeSelf;

    protected override void LateUpdate()
    {
        if (glint == null) return;
        if (!_scaleTaken) { _scale = glint.transform.localScale; _scaleTaken = true; }
        var ai = weapon?.AIComponent;
        bool aiming = weapon != null && weapon.isActiveAndEnabled && weapon.seenFor > 0f && ai != null && ai.enabled
            && !(ai.HealthComponent?.dead ?? false);
        if (glint.activeSelf != aiming) glint.SetActive(aiming);
        if (!aiming) return;
        float pulse = 0.75f + 0.35f * MathF.Sin(World.Time.Time * pulsesPerSecond * MathF.Tau);
        glint.transform.localScale = _scale * pulse;
    }
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Game.kits.firstperson;

/// <summary>The third-person models of one weapon and its pose markers.</summary>
[CopyOnClone]
public sealed class WeaponModelSet
{
    public GameObject? weaponObject;
    public GameObject? weaponObject2;
    public GameObject? weaponObjectBack;
    public MeshRenderer? muzzleFlashRenderer;
    public Transform? muzzleSmokePos;
    public Transform? shellEjectPos;
    /// <summary>Where the model sits while aiming.</summary>
    public Transform? zoomedTransform;
    /// <summary>Where the model sits at the hip.</summary>
    public Transform? unZoomedTransform;
}

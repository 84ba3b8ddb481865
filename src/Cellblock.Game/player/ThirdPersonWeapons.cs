using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.player;

/// <summary>Snaps the body model's visible weapon to its aiming or its hip pose.</summary>
public class ThirdPersonWeapons : Behaviour
{
    public GameObject? fPSPlayer;
    public List<WeaponModelSet> thirdPersonWeaponModels = new();

    FirstPersonPlayer? _player;

    bool Aiming
    {
        get
        {
            if (_player == null && fPSPlayer != null) _player = fPSPlayer.GetComponentInChildren<FirstPersonPlayer>(true);
            return _player != null && _player.zoomed;
        }
    }

    /// <summary>Places the current weapon model by the player's aiming flag.</summary>
    public void setGunPosition() => Place(Aiming);

    /// <summary>While the player is not aiming, places it by <paramref name="isFiring"/>.</summary>
    public void setGunPositionIdle(bool isFiring)
    {
        if (Aiming) return;
        Place(isFiring);
    }

    void Place(bool aimPose)
    {
        WeaponModelSet? current = null;
        for (int i = 0; i < thirdPersonWeaponModels.Count; i++)
        {
            var set = thirdPersonWeaponModels[i];
            if (set?.weaponObject != null && set.weaponObject.activeInHierarchy) { current = set; break; }
        }
        if (current == null || current.zoomedTransform == null || current.unZoomedTransform == null) return;
        var marker = aimPose ? current.zoomedTransform : current.unZoomedTransform;
        var t = current.weaponObject!.transform;
        t.position = marker.position;
        t.rotation = marker.rotation;
    }
}

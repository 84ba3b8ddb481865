/*
 * Checks that fighters and their helpers can be copied with GameObject.Instantiate. One test asks
 * ObjectCloner about each component type and expects no field it cannot copy. The other copies a
 * fighter that has already run, changes and kills the copy, and expects the template to stay as it
 * was.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.kits.touch;
using Cellblock.Game.npc;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.kits.thirdperson;

[Collection("GameStatics")]
public class MeleeCloneTests
{
    [Theory]
    [InlineData(typeof(ThirdPersonRig))]
    [InlineData(typeof(ThirdPersonCamera))]
    [InlineData(typeof(MeleeManager))]
    [InlineData(typeof(MeleeNpcBrain))]
    [InlineData(typeof(MeleeWeapon))]
    [InlineData(typeof(LockOnTargeting))]
    [InlineData(typeof(PatrolArea))]
    [InlineData(typeof(TouchJoystick))]
    [InlineData(typeof(MinimapMarker))]
    [InlineData(typeof(MinimapHud))]
    [InlineData(typeof(DetectionCone_Handler))]
    [InlineData(typeof(FactionSelector_Handler))]
    [InlineData(typeof(RandomWeapon_Spawner))]
    [InlineData(typeof(WeaponHealth_Handler))]
    public void EveryFieldCanBeCopiedByInstantiate(Type component) => Assert.Empty(ObjectCloner.FieldsItCannotCopy(component));

    [Fact]
    public void ASpawnedCopyOfAFighterHasItsOwnTagListsAndFights()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(4);
        var template = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 30f));
        f.Run(0.1f);
        var copy = GameObject.Instantiate(template.gameObject).GetComponent<MeleeNpcBrain>()!;
        f.Run(0.1f);
        // The edits go to the copy and the checks to the template, where a list shared by both
        // would show the change.
        copy.sensor.detectionTags.Remove("Player");
        copy.melee!.hitProperties.damageTags.Add("PAPICHULO");
        Assert.Contains("Player", template.sensor.detectionTags);
        Assert.DoesNotContain("PAPICHULO", template.melee!.hitProperties.damageTags);
        // The copy has registered with the controller by itself, next to its template.
        Assert.Equal(2, gsh.aiControllers.Count);
        // Set by hand so that the death has a known number to count down from.
        gsh.totalNumber_Enemies = 2;
        copy.TakeHit(template.melee, 1000f, Vector3.Zero, 0f);
        Assert.True(copy.isDead && !template.isDead);
        Assert.Equal(1, gsh.totalNumber_Enemies);
    }
}

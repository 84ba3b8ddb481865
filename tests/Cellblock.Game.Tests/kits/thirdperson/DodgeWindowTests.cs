/*
 * Steps the world to an exact moment of a dodge roll and checks whether a blow of 10 still costs
 * the player health. The cases sit on both edges of the invulnerable window, so Frames finds a
 * step count whose accumulated float time matches the wanted one.
 */
using System.Numerics;

namespace Cellblock.Game.Tests.kits.thirdperson;

[Collection(GameStaticsCollection.Name)]
public class DodgeWindowTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.02f, false)]
    [InlineData(0.03f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0.41f, false)]
    public void OnlyTheRollsInvulnerableWindowTurnsABlowAside(float dodgeTime, bool spared)
    {
        using var f = new MeleeFixture();
        var rig = f.Player(Vector3.Zero);
        var attacker = f.Npc("Enemy_Blacks", new Vector3(0f, 0f, 3f), thinking: false).melee!;
        f.Run(0.1f);
        Assert.True(rig.Dodge(Vector3.Zero));
        // Equal frames (each at most the engine's cap) whose float sum is exactly the dodge time put the roll there.
        for (int i = 0, n = Frames(dodgeTime); i < n; i++) f.World.Step(dodgeTime / n);
        Assert.True(rig.isDodging);
        Assert.Equal(spared, rig.isInvulnerable);
        rig.TakeHit(attacker, 10f, Vector3.Zero, 0f);
        Assert.Equal(spared ? 100f : 90f, rig.currentHealth);
    }

    static int Frames(float time)
    {
        if (time == 0f) return 0;
        // Starts from the fewest frames the cap allows and adds one until the float sum hits the
        // time exactly. There is no upper bound, so a new case needs a time that some count
        // reproduces.
        for (int n = (int)MathF.Ceiling(time / Cellblock.Engine.Core.GameTime.MaxDeltaTime); ; n++)
        {
            float step = time / n, sum = 0f;
            for (int i = 0; i < n; i++) sum += step;
            if (sum == time && step <= Cellblock.Engine.Core.GameTime.MaxDeltaTime) return n;
        }
    }
}

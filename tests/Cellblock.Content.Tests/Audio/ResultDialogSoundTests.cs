using Cellblock.Engine.Audio;
using Cellblock.Game.core;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Tests.Audio;

/// <summary>The result dialogs sound their jingle and then keep music under the dialog, never dead silence.</summary>
[Collection("GameStatics")]
public class ResultDialogSoundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheJingleTheMenuMusicCarriesTheDialog(bool completed)
    {
        using var world = SceneWorld.StartLevel(seed: 2, mode: 1, level: 1);
        world.RunFrames(300);
        var gsh = Gameplay_Script_Handler.gsh!;
        var sound = SoundManager_Script._instance!;
        if (completed) gsh.level_complete_dailoug(); else gsh.level_fail_dailoug();
        world.RunFrames(2);
        Assert.True(sound.JingleSource!.isPlaying);
        Assert.False(sound.MusicSource!.isPlaying);

        // Well past the jingle: the mix would be all zeros without the music.
        var mixer = world.GetSystem<AudioMixer>();
        float loudest = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            world.RunFrames(1);
            if (i > 60 * 6) loudest = MathF.Max(loudest, mixer.LastPeak);
        }
        Assert.False(sound.JingleSource.isPlaying);
        Assert.True(sound.MusicSource.isPlaying);
        Assert.Same(sound.mmSound, sound.MusicSource.clip);
        Assert.True(loudest > 0.02f, $"the dialog is silent (peak {loudest})");
    }
}

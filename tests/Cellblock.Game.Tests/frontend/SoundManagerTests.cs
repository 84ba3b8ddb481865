/*
 * Tests how the sound manager applies and stores volumes, and that only one manager survives.
 * Build makes the manager with its audio sources; the tests then set volumes through its methods
 * or its sliders and compare the sliders, the listener, the music source and the store. The
 * manager is reachable through a static instance, so these tests share a collection with the
 * others that use game statics.
 */
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

[Collection(GameStaticsCollection.Name)]
public class SoundManagerTests
{
    internal static SoundManager_Script Build(GameWorld world)
    {
        var root = new GameObject(world, "Sound Manager");
        // The five sources are in place before the manager is added, so it can find them as soon
        // as it wakes. None plays by itself.
        for (int i = 0; i < 5; i++)
            new GameObject(world, $"Source {i}", root.transform).AddComponent<AudioSource>(s => s.playOnAwake = false);
        var clip = AudioClip.Silent("click", 4800);
        return root.AddComponent<SoundManager_Script>(m => { m.buttonClick = clip; m.mmSound = clip; m.alarmSound = clip; });
    }

    [Fact]
    public void ApplyingAVolumeMovesTheSliderButOnlyTheSliderStoresIt()
    {
        using var world = FrontendWorld.New();
        var sound = Build(world);
        var canvas = UiBuilder.Canvas(world);
        sound.volumeSilder = UiBuilder.Slider(canvas.transform, UiPlace.Center(0, 0, 200, 30), value: 1f);
        sound.musicSilder = UiBuilder.Slider(canvas.transform, UiPlace.Center(0, 50, 200, 30), value: 1f);

        sound.set_AudioListinerVolume(0.5f);
        sound.set_AudioListinerMusic(0.25f);
        Assert.Equal(0.5f, sound.volumeSilder.value);
        Assert.Equal(0.5f, AudioListener.volume);
        Assert.Equal(0.25f, sound.MusicSource!.volume);
        // Applying a volume must leave the store untouched, or merely loading the settings would
        // write them back.
        Assert.False(world.Store().HasKey("savedVolume") || world.Store().HasKey("savedMusicVolume"));

        sound.volumeSilder.value = 0.3f;
        // The method takes no argument: it stores the value the slider shows, so the slider has to
        // be moved first.
        sound.changeVolume();
        sound.musicSilder.value = 0.7f;
        sound.changeMusic_Vol();
        Assert.Equal(0.3f, world.Store().GetFloat("savedVolume"));
        Assert.Equal(0.7f, world.Store().GetFloat("savedMusicVolume"));
        Assert.Equal(0.7f, sound.MusicSource.volume);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsItsVolume()
    {
        using var world = FrontendWorld.New();
        var sound = Build(world);
        sound.set_AudioListinerMusic(0.4f);
        // The second manager has gone after one frame, and its start must not reset the 0.4 set on
        // the first.
        var second = Build(world);
        world.RunFrames(1, FrontendWorld.Frame);
        Assert.True(second.IsDestroyed);
        Assert.Same(sound, SoundManager_Script._instance);
        Assert.Equal(0.4f, sound.MusicSource!.volume);
    }

    [Fact]
    public void TheSavedMusicVolumeHoldsWhenTheManagerWakesAfterTheSettingsWereApplied()
    {
        using var world = FrontendWorld.New();
        world.Store().SetFloat("savedMusicVolume", 0.2f);
        // No manager exists yet to receive the saved volume, and no frame runs before the check,
        // so the new manager must take up the 0.2 while it is being built.
        GameSettings.Apply(world, includeQuality: false);
        var sound = Build(world);
        Assert.Equal(0.2f, sound.MusicSource!.volume);
    }
}

using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class SoundTests
{
    private static (TestGame game, SoundManager sound, AudioClipsSource clips) Start(string? storedSwitch = null)
    {
        var dir = storedSwitch == null ? null : TestGame.DataDirWithPrefs($"{{\"sounds_settings_key\":\"{storedSwitch}\"}}");
        var game = TestGame.Start("Boot", dir);
        return (game, SoundManager.Instance!, AudioClipsSource.Instance!);
    }

    [Fact]
    public void MusicAndEffectsSwitches_SilenceOnlyTheirOwnChannel()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        sound.MusicEnabled = false;
        sound.PlayEffect(clips.SFXUIClick);
        Assert.False(sound.MusicChannel.isPlaying);
        Assert.True(sound.EffectsChannel.isPlaying);

        sound.MusicEnabled = true;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        sound.EffectsEnabled = false;
        sound.PlayEffect(clips.SFXUIClick);
        Assert.True(sound.MusicChannel.isPlaying);
        Assert.False(sound.EffectsChannel.isPlaying);
    }

    [Theory]
    [InlineData(1.5f, 1.5f, 1.0f)]
    [InlineData(-0.2f, 0f, 0f)]
    [InlineData(0.4f, 0.4f, 0.4f)]
    public void Volumes_StoreTheValueNeverBelowZero_AndTheChannelClampsToOne(float set, float stored, float channel)
    {
        var (game, sound, _) = Start();
        using var __ = game;
        sound.EffectsVolume = set;
        sound.MusicVolume = set;
        Assert.Equal(stored, sound.StoredEffectsVolume);
        Assert.Equal(channel, sound.EffectsChannel.volume);
        Assert.Equal(stored, sound.StoredMusicVolume);
        Assert.Equal(channel, sound.MusicChannel.volume);
    }

    [Fact]
    public void PlayingTheSameMusicAgain_RestartsIt()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        game.Advance(2);
        Assert.InRange(sound.MusicChannel.time, 1.9f, 2.1f);
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        Assert.Equal(0f, sound.MusicChannel.time);
        Assert.True(sound.MusicChannel.isPlaying);
    }

    [Fact]
    public void MasterSwitchOff_PlaysNothing_ResumeEnablesBothChannels()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.Pause();
        sound.PlayEffect(clips.SFXUIClick);
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        Assert.False(sound.MusicChannel.isPlaying);
        Assert.False(sound.EffectsChannel.isPlaying);
        Assert.False(sound.MusicChannel.enabled);
        sound.Resume();
        Assert.True(sound.MusicChannel.enabled && sound.EffectsChannel.enabled);
        // The music asked for while everything was off starts when sound comes back.
        Assert.True(sound.MusicChannel.isPlaying);
    }

    [Fact]
    public void SoundComingBack_KeepsTheMusicSwitchedOff_WhenThePlayerSwitchedItOff()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        sound.MusicEnabled = false;
        sound.Pause();
        sound.Resume();
        Assert.False(sound.MusicChannel.isPlaying);
        Assert.True(sound.EffectsChannel.enabled);
        sound.MusicEnabled = true;
        Assert.True(sound.MusicChannel.isPlaying);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData("True", true)]
    [InlineData("garbage", true)]
    public void StoredMasterSwitch_IsReadCaseInsensitively(string stored, bool on)
    {
        var (game, sound, _) = Start(stored);
        using var __ = game;
        Assert.Equal(on, sound.EnableSounds);
    }

    [Fact]
    public void PersistSetting_StoresTrueOrFalse()
    {
        var (game, sound, _) = Start();
        using var __ = game;
        sound.Pause();
        sound.PersistSetting();
        Assert.Equal("False", game.StoredFile().GetProperty("sounds_settings_key").GetString());
    }

    [Fact]
    public void OnOffEffectsButton_TogglesAndLogs()
    {
        var (game, sound, _) = Start();
        using var __ = game;
        var go = game.Runtime.CreateObject("Switches");
        var onoff = go.AddComponent<OnOFF>();
        onoff.EffectsEnable();
        onoff.EffectsEnable();
        var lines = game.Log.Lines.Where(l => l.StartsWith("Effects Status")).ToArray();
        Assert.Equal(new[] { "Effects StatusFalse", "Effects StatusTrue" }, lines);
        Assert.True(sound.EffectsEnabled);
    }
}

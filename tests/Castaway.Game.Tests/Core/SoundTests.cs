/*
 * Checks the sound manager's three levels of control: the master switch, the separate music and
 * effects switches, and the two volumes. Most tests start a small game through Start and look at
 * the channels' state directly. Those on audible output pass in HeardAudio, a recording backend,
 * to see what reaches the device. The master switch is also followed through the stored prefs,
 * both read at start and written by PersistSetting.
 */
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class SoundTests
{
    /// <summary>A data folder with the master switch stored as an earlier run left it, or none stored (null).</summary>
    private static string? WithStoredSwitch(string? stored) =>
        stored == null ? null : TestGame.DataDirWithPrefs($"{{\"sounds_settings_key\":\"{stored}\"}}");

    /// <summary>
    /// The two singletons are read after the game has started, since starting it is what provides
    /// them. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (TestGame game, SoundManager sound, AudioClipsSource clips) Start(string? storedSwitch = null)
    {
        var game = TestGame.Start("Boot", WithStoredSwitch(storedSwitch));
        return (game, SoundManager.Instance!, AudioClipsSource.Instance!);
    }

    [Fact]
    public void MusicAndEffectsSwitches_SilenceOnlyTheirOwnChannel()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        // The music is already playing, so the switch has to silence running sound and not merely
        // refuse the next request.
        sound.MusicEnabled = false;
        sound.PlayEffect(clips.SFXUIClick);
        Assert.False(sound.MusicChannel.isPlaying);
        Assert.True(sound.EffectsChannel.isPlaying);

        sound.MusicEnabled = true;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        // No time has passed since the first click, so its sound is still running and must be cut
        // off along with the new request.
        sound.EffectsEnabled = false;
        sound.PlayEffect(clips.SFXUIClick);
        Assert.True(sound.MusicChannel.isPlaying);
        Assert.False(sound.EffectsChannel.isPlaying);
    }

    /// <summary>
    /// The lower limit is applied to the stored value and the upper one only at the channel: 1.5 is
    /// stored as 1.5 but plays at 1, while -0.2 is stored as 0.
    /// </summary>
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
        // Shows the clip has moved on by about two seconds, so the 0 below can come only from a
        // restart.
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
        // The master switch goes off before anything is requested, so both requests arrive while
        // the channels are disabled.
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
    public void SoundComingBack_KeepsEachChannelSwitchedOff_WhenThePlayerSwitchedItOff()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.PlayBackgroundMusic(clips.BGMainMenu);
        sound.MusicEnabled = false;
        sound.EffectsEnabled = false;
        // An off and on of the master switch must not undo the player's own channel choices, which
        // were made before it.
        sound.Pause();
        sound.Resume();
        Assert.False(sound.MusicChannel.isPlaying);
        Assert.False(sound.EffectsChannel.enabled);
        sound.PlayEffect(clips.SFXUIClick);
        // The refused effect is not counted either, so it was dropped and not just played
        // silently.
        Assert.Equal(0, sound.EffectsChannel.oneShotCount);

        // Switched back on, the music comes back and loops as music started any other way does.
        sound.MusicEnabled = true;
        Assert.True(sound.MusicChannel.isPlaying);
        // Two and a half clip lengths: music resumed without looping would have ended by now.
        game.Advance(clips.BGMainMenu!.length * 2.5);
        Assert.True(sound.MusicChannel.isPlaying);
    }

    [Fact]
    public void AMissingClip_PlaysNothing_AndStopsNothing()
    {
        var (game, sound, clips) = Start();
        using var _ = game;
        sound.PlayEffect(clips.SFXUIClick);
        sound.PlayEffect(null);
        sound.PlayVocal(null);
        // Still 1 from the real click: the null effect and the null vocal add nothing and do not
        // cut off the sound that is playing.
        Assert.Equal(1, sound.EffectsChannel.oneShotCount);
        Assert.True(sound.EffectsChannel.isPlaying);
    }

    /// <summary>
    /// "false" in any letter case turns sound off. Unreadable text such as "garbage" leaves it on,
    /// so a damaged setting does not mute the game.
    /// </summary>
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

    /// <summary>What reached the sound device, in order: music as "name looped" or "name once", effects by name.</summary>
    private sealed class HeardAudio : IAudioBackend
    {
        public readonly List<string> Heard = new();
        public void Play(AudioSource channel, AudioClip clip, bool loop, float volume) => Heard.Add(clip.name + (loop ? " looped" : " once"));
        public void PlayOneShot(AudioSource channel, AudioClip clip, float volume) => Heard.Add(clip.name);
        /// <summary>
        /// The remaining calls are ignored because the tests ask only what was started. Volume is
        /// not recorded, so a sound started at volume 0 still counts as heard.
        /// </summary>
        public void Stop(AudioSource channel) { }
        public void Pause(AudioSource channel) { }
        public void Resume(AudioSource channel) { }
        public void SetVolume(AudioSource channel, float volume) { }
        public void Update() { }
        public void Dispose() { }
    }

    // A stored "False" is the player's sound switched off on an earlier run: nothing at all may reach
    // the device, whatever the menus and the level ask for, and whichever channel switch is pressed.
    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("False", false)]
    public void The_stored_master_switch_decides_whether_menus_and_levels_make_any_sound(string? stored, bool audible)
    {
        // One recorder serves both the menu run and the level run, so a single sound in either
        // breaks the silent case.
        var audio = new HeardAudio();
        var dir = WithStoredSwitch(stored);
        using (var game = TestGame.Start("MainMenu", dir, audio: audio))
        {
            game.Click("MainMenuHandler.SettingsButton");
            // Each channel button is pressed twice, which takes the switch both ways and leaves it
            // as it was. Switching a channel on is where sound could slip past the master switch.
            game.Click("SettingsHandler.MusicButton");
            game.Click("SettingsHandler.MusicButton");
            game.Click("SettingsHandler.EffectsButton");
            game.Click("SettingsHandler.EffectsButton");
            game.Advance(1);
        }
        using (var level = TestGame.StartLevel(0, dataDir: dir, audio: audio))
            level.Advance(8);

        if (!audible) Assert.Empty(audio.Heard);
        else
        {
            // The audible rows show that these same steps do produce sound, without which the
            // empty list of the silent row would mean little.
            Assert.Contains("BGMainMenu looped", audio.Heard);
            Assert.Contains("GenericButtonClip", audio.Heard);
            Assert.Contains("BGGameplayIsland looped", audio.Heard);
        }
    }

    // Music loops: well past the end of its clip the menu's and the level's music still play, and the
    // device was told to loop it.
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(10)]
    public void Background_music_plays_on_past_the_end_of_its_clip(int level)
    {
        var audio = new HeardAudio();
        // A negative level stands for the main menu, so one test body covers the menu and the
        // levels.
        using var game = level < 0 ? TestGame.Start("MainMenu", audio: audio) : TestGame.StartLevel(level, audio: audio);
        var music = SoundManager.Instance!.MusicChannel;
        float length = music.clip!.length;
        game.Advance(length * 2.5);
        Assert.True(music.isPlaying);
        // After 2.5 lengths a looping clip stands halfway through its third pass, at about 0.5 of
        // its length. The margin of 0.1 either side leaves room for time played while starting.
        Assert.InRange(music.time, 0.4f * length, 0.6f * length);
        Assert.All(audio.Heard.Where(h => h.StartsWith("BG")), h => Assert.EndsWith(" looped", h));
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void PersistSetting_StoresTrueOrFalse(bool on, string stored)
    {
        // Starts from the opposite stored value, so the expected text cannot be a leftover from
        // before the call.
        var (game, sound, _) = Start(on ? "False" : "True");
        using var __ = game;
        if (on) sound.Resume(); else sound.Pause();
        sound.PersistSetting();
        // The setting is stored as the JSON string "True" or "False", not as a JSON boolean, and
        // GetString would throw on the latter.
        Assert.Equal(stored, game.StoredFile().GetProperty("sounds_settings_key").GetString());
    }

    [Fact]
    public void OnOffEffectsButton_TogglesAndLogs()
    {
        var (game, sound, _) = Start();
        using var __ = game;
        var go = game.Runtime.CreateObject("Switches");
        var onoff = go.AddComponent<OnOFF>();
        // Two presses go from on to off and back, so the log must show False first and then True.
        onoff.EffectsEnable();
        onoff.EffectsEnable();
        var lines = game.Log.Lines.Where(l => l.StartsWith("Effects Status")).ToArray();
        // The logged text has no space before the value, and the comparison is exact.
        Assert.Equal(new[] { "Effects StatusFalse", "Effects StatusTrue" }, lines);
        Assert.True(sound.EffectsEnabled);
    }
}

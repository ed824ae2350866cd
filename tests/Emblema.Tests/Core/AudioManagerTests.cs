/*
 * Drives the game's audio manager through a GameFixture and checks which clip its single audio
 * source holds, whether it is sounding, and at what volume. Effects share that source, so a new
 * one replaces the one playing, except the settings sample, which gives way to whatever is
 * sounding. The volume tests cover when a write is passed on to the source and when it is skipped.
 * Every test builds its own game, and time moves only as the test runs frames.
 */
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class AudioManagerTests
{
    public static TheoryData<string, string> Effects => new()
    {
        { nameof(AudioManager.PlayLogoDone), "logoDone" },
        { nameof(AudioManager.PlayLogoError), "logoError" },
        { nameof(AudioManager.PlayKeyboardKey), "keyboardType" },
        { nameof(AudioManager.PlayKeyboardBackspace), "keyboardBackspace" },
        { nameof(AudioManager.PlayKeyboardClear), "keyboardClear" },
        { nameof(AudioManager.PlayKeyboardCancel), "keyboardCancel" },
        { nameof(AudioManager.PlayKeyboardAccept), "keyboardAccept" },
        { nameof(AudioManager.PlayClickSilent), "clickSilent" },
        { nameof(AudioManager.PlaySettingsSound), "settingsAudio" },
    };

    /// <summary>
    /// Looks the operation up by name so that one theory serves the whole table. GetMethod finds
    /// public methods only and throws if the name is overloaded, so each listed operation needs to
    /// stay public, without parameters and without overloads.
    /// </summary>
    private static void Play(GameFixture game, string operation) => typeof(AudioManager).GetMethod(operation)!.Invoke(game.Audio, null);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_operation_plays_its_clip_through_the_one_player(string operation, string clip)
    {
        using var game = new GameFixture();
        Assert.Single(game.Engine.Root.GetComponentsInChildren<AudioSource>(includeInactive: true));
        Assert.Same(game.Find("Audio").GetComponent<AudioSource>(), game.Audio.AudioSource!);
        Play(game, operation);
        Assert.Equal(clip, game.Played[^1].Clip);
        Assert.Equal(clip, game.Audio.AudioSource!.Clip?.Name);
        Assert.True(game.Audio.AudioSource!.IsPlaying);
    }

    [Fact]
    public void A_second_effect_cuts_the_first_off()
    {
        using var game = new GameFixture();
        game.Audio.PlayLogoDone();
        game.Frame();
        Assert.True(game.Audio.AudioSource!.IsPlaying);
        game.Audio.PlayKeyboardKey();
        // Only the last two entries count, so anything the game played before them does not
        // matter.
        Assert.Equal(["logoDone", "keyboardType"], game.Played.Select(p => p.Clip).TakeLast(2));
        Assert.Equal("keyboardType", game.Audio.AudioSource!.Clip?.Name);
        // Only the key click is left: once its own length has passed, nothing sounds, though the chime was longer.
        float click = game.Audio.AudioSource!.Clip!.Length;
        // Guards the check below: if the chime were no longer than the click, silence afterwards
        // would not show that it had been cut off.
        Assert.True(game.Find("Audio").GetComponent<AudioManager>()!.Effects.LogoDone!.Length > click + 0.05f);
        // Turns seconds into frames at 60 a second, rounded up: a click of 0.1 s gives 0.12 * 60 =
        // 7.2, so 8 frames.
        game.Frames((int)MathF.Ceiling((click + 0.02f) * 60));
        Assert.False(game.Audio.AudioSource!.IsPlaying);
    }

    [Fact]
    public void The_settings_sample_never_cuts_off_another_effect_nor_restarts_itself()
    {
        using var game = new GameFixture();
        game.Audio.PlayKeyboardKey();
        int before = game.Played.Count;
        game.Audio.PlaySettingsSound();
        // An unchanged count shows that the call was dropped, not queued or played over the key
        // sound.
        Assert.Equal(before, game.Played.Count);
        Assert.Equal("keyboardType", game.Audio.AudioSource!.Clip?.Name);

        game.FramesUntil(() => !game.Audio.AudioSource!.IsPlaying);
        game.Audio.PlaySettingsSound();
        Assert.Equal("settingsAudio", game.Played[^1].Clip);
        int afterSample = game.Played.Count;
        game.Frame();
        game.Audio.PlaySettingsSound();
        game.Audio.PlaySettingsSound();
        Assert.Equal(afterSample, game.Played.Count);

        // Once it has played through, the next change plays it again from its clip, not another effect's.
        game.FramesUntil(() => !game.Audio.AudioSource!.IsPlaying);
        game.Audio.PlaySettingsSound();
        Assert.Equal(afterSample + 1, game.Played.Count);
        Assert.Equal("settingsAudio", game.Played[^1].Clip);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void The_first_volume_write_always_reaches_the_player(float v)
    {
        using var game = new GameFixture();
        // No volume in the rows equals -1, so the manager cannot take the write below for a repeat
        // and skip it, even when v is 0.
        game.Audio.CurrentVolume = -1f;
        // The source starts at a value other than v (0.5 when v is 1, otherwise 1), so a match
        // afterwards can only come from the write.
        game.Audio.AudioSource!.Volume = v == 1f ? 0.5f : 1f;
        game.Audio.Volume = v;
        Assert.Equal(v, game.Audio.Volume);
        Assert.Equal(v, game.Audio.AudioSource!.Volume);
        game.Audio.PlayKeyboardKey();
        Assert.Equal(v, game.Played[^1].Volume);
    }

    [Fact]
    public void Writing_the_volume_it_already_holds_does_not_touch_the_player()
    {
        using var game = new GameFixture();
        game.Audio.Volume = 0.6f;
        // Set behind the manager's back as a marker: 0.2 survives the repeated 0.6, and the change
        // to 0.7 overwrites it.
        game.Audio.AudioSource!.Volume = 0.2f;
        game.Audio.Volume = 0.6f;
        Assert.Equal(0.2f, game.Audio.AudioSource!.Volume);
        game.Audio.Volume = 0.7f;
        Assert.Equal(0.7f, game.Audio.AudioSource!.Volume);
    }

    [Fact]
    public void The_stored_volume_reaches_the_player_at_start_because_the_sound_manager_wakes_first()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["audio"] = 0.3f } });
        // Nothing here sets the volume or runs a frame, so both values must come from the stored
        // preference while the game is being built.
        Assert.Equal(0.3f, game.Audio.Volume);
        Assert.Equal(0.3f, game.Audio.AudioSource!.Volume);
    }
}

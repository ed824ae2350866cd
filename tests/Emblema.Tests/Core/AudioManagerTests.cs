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

    private static void Play(string operation) => typeof(AudioManager).GetMethod(operation)!.Invoke(null, null);

    private static AudioSource Player => AudioManager.AudioSource!;

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_operation_plays_its_clip_through_the_one_player(string operation, string clip)
    {
        using var game = new GameFixture();
        Assert.Single(game.Engine.Root.GetComponentsInChildren<AudioSource>(includeInactive: true));
        Assert.Same(game.Find("Audio").GetComponent<AudioSource>(), Player);
        Play(operation);
        Assert.Equal(clip, game.Played[^1].Clip);
        Assert.Equal(clip, Player.Clip?.Name);
        Assert.True(Player.IsPlaying);
    }

    [Fact]
    public void A_second_effect_cuts_the_first_off()
    {
        using var game = new GameFixture();
        AudioManager.PlayLogoDone();
        game.Frame();
        Assert.True(Player.IsPlaying);
        AudioManager.PlayKeyboardKey();
        Assert.Equal(["logoDone", "keyboardType"], game.Played.Select(p => p.Clip).TakeLast(2));
        Assert.Equal("keyboardType", Player.Clip?.Name);
        // Only the key click is left: once its own length has passed, nothing sounds, though the chime was longer.
        float click = Player.Clip!.Length;
        Assert.True(game.Find("Audio").GetComponent<AudioManager>()!.LogoDone!.Length > click + 0.05f);
        game.Frames((int)MathF.Ceiling((click + 0.02f) * 60));
        Assert.False(Player.IsPlaying);
    }

    [Fact]
    public void The_settings_sample_never_cuts_off_another_effect_nor_restarts_itself()
    {
        using var game = new GameFixture();
        AudioManager.PlayKeyboardKey();
        int before = game.Played.Count;
        AudioManager.PlaySettingsSound();
        Assert.Equal(before, game.Played.Count);
        Assert.Equal("keyboardType", Player.Clip?.Name);

        game.FramesUntil(() => !Player.IsPlaying);
        AudioManager.PlaySettingsSound();
        Assert.Equal("settingsAudio", game.Played[^1].Clip);
        int afterSample = game.Played.Count;
        game.Frame();
        AudioManager.PlaySettingsSound();
        AudioManager.PlaySettingsSound();
        Assert.Equal(afterSample, game.Played.Count);

        // Once it has played through, the next change plays it again from its clip, not another effect's.
        game.FramesUntil(() => !Player.IsPlaying);
        AudioManager.PlaySettingsSound();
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
        AudioManager.CurrentVolume = -1f;
        Player.Volume = v == 1f ? 0.5f : 1f;
        AudioManager.Volume = v;
        Assert.Equal(v, AudioManager.Volume);
        Assert.Equal(v, Player.Volume);
        AudioManager.PlayKeyboardKey();
        Assert.Equal(v, game.Played[^1].Volume);
    }

    [Fact]
    public void Writing_the_volume_it_already_holds_does_not_touch_the_player()
    {
        using var game = new GameFixture();
        AudioManager.Volume = 0.6f;
        Player.Volume = 0.2f;
        AudioManager.Volume = 0.6f;
        Assert.Equal(0.2f, Player.Volume);
        AudioManager.Volume = 0.7f;
        Assert.Equal(0.7f, Player.Volume);
    }

    [Fact]
    public void The_stored_volume_reaches_the_player_at_start_because_the_sound_manager_wakes_first()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["audio"] = 0.3f } });
        Assert.Equal(0.3f, AudioManager.Volume);
        Assert.Equal(0.3f, Player.Volume);
    }
}

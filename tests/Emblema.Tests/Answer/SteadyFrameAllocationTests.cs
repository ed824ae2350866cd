using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Answer;

/// <summary>
/// A frame of the answer screen must not allocate once the game is warm: typing, the error flash, erasing, the success
/// pulse with the slots turning, and the top bar counting up the new coin. Garbage made per frame turns into collector
/// pauses a player sees as stutter. Opening a logo (which builds its slots) and the pulse's return to the grid change
/// screens and are not measured. The keystroke that completes an answer starts the flash or the pulse (and solving
/// updates the level's tile): those frames are checked on their own, so a test cannot pass without them, and are held
/// to zero as well. The one frame that hands the solved progress to the preferences (saving as you play) builds its
/// text: it is checked on its own too, once per solve and small.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const int BrandLevel = 1;

    // The progress text of every level and its copy in the preferences.
    private const long MaxSaveBytes = 32 * 1024;

    [Fact]
    public void TypingErrorsErasingAndSolvingAllocateNothingOnceWarm()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        game.Navigation.SelectLevel(BrandLevel);
        game.Frames(5);

        // The first logo warms every path (code, text layouts, routines, the sounds); the second is opened, each of its
        // letters typed once into its first slot and erased (the slots keep one string per letter), then measured.
        PlayLogo(game, new FrameAllocations(capacity: 4096));
        game.Navigation.OpenLogo(1);
        game.Frames(3);
        foreach (char letter in game.Answer.LogoName)
        {
            game.Engine.Input.TypeChar(letter);
            game.Frame();
            game.Press(Key.Backspace);
        }
        // The silent output's record of what was played keeps its capacity: the measured logo plays no more than the first.
        game.Host.Audio.ClearHistory();
        var measured = new FrameAllocations(capacity: 4096);
        PlayLogo(game, measured);

        Assert.True(measured.Frames > 120, $"only {measured.Frames} frames were measured");
        Assert.True(game.Session.Levels[BrandLevel].Logos![1].IsDone, "the measured logo was not solved");
        Assert.True(game.Answer is { } screen && !screen.GameObject.ActiveInHierarchy, "the success animation did not return to the grid");
        Assert.True(measured.Allocating.Count == 0, "frames that allocated (phase, frame, bytes): " + string.Join(", ", measured.Allocating));
        Assert.True(measured.RoutineStarts is { Count: 2 } starts && starts.All(b => b == 0), "frames that started the flash or the pulse: " + string.Join(", ", measured.RoutineStarts));
        Assert.True(measured.Saves is [< MaxSaveBytes], "frames that handed progress to the preferences (bytes): " + string.Join(", ", measured.Saves));
    }

    /// <summary>The open logo typed wrong, erased, typed right; then the pulse back to the grid and the coin counted.</summary>
    private static void PlayLogo(GameFixture game, FrameAllocations frames)
    {
        if (game.Session.CurrentPosition != Position.Answer)
        {
            game.Navigation.OpenLogo(0);
            game.Frames(3);
        }
        var screen = game.Answer;
        string answer = screen.LogoName;
        var input = game.Engine.Input;
        int last = LastOpenSlot(screen);

        frames.Phase = "typing a wrong answer";
        for (int i = 0; i < answer.Length; i++)
        {
            if (screen.VisualChars[i].IsDone)
                continue;
            input.TypeChar(answer[i] == 'Q' ? 'Z' : 'Q');
            frames.Step(game, count: 4, startsRoutine: i == last);
        }
        frames.Phase = "error flash";
        frames.Step(game, count: 40);

        frames.Phase = "erasing";
        for (int i = 0; i < answer.Length + 1; i++)
        {
            input.PressKey(Key.Backspace);
            frames.Step(game, count: 3);
        }

        frames.Phase = "typing the answer";
        for (int i = 0; i < answer.Length; i++)
        {
            if (screen.VisualChars[i].IsDone)
                continue;
            input.TypeChar(answer[i]);
            frames.Step(game, count: 4, startsRoutine: i == last);
        }
        frames.Phase = "success pulse";
        for (int i = 0; i < 600 && game.Session.CurrentPosition == Position.Answer; i++)
            frames.Step(game, count: 1, leavesScreen: () => game.Session.CurrentPosition != Position.Answer);
        frames.Phase = "grid, coins counting";
        frames.Step(game, count: 90);
    }

    private static int LastOpenSlot(AnswerScreen screen)
    {
        for (int i = screen.VisualChars.Length - 1; i >= 0; i--)
        {
            if (!screen.VisualChars[i].IsDone)
                return i;
        }
        return -1;
    }

    /// <summary>Bytes allocated on this thread by each frame, and the frames that allocated any.</summary>
    private sealed class FrameAllocations(int capacity)
    {
        public List<string> Allocating { get; } = new(capacity);

        /// <summary>Bytes of each frame whose keystroke completed the answer (and so started a routine).</summary>
        public List<long> RoutineStarts { get; } = new(capacity);

        /// <summary>Bytes of each frame that handed changed progress to the preferences to be written.</summary>
        public List<long> Saves { get; } = new(capacity);

        public string Phase { get; set; } = "";

        public int Frames { get; private set; }

        /// <summary>Steps and records frames; a frame after which <paramref name="leavesScreen"/> holds changed screens and is not recorded.</summary>
        public void Step(GameFixture game, int count, bool startsRoutine = false, Func<bool>? leavesScreen = null)
        {
            for (int i = 0; i < count; i++)
            {
                int savesBefore = game.Preferences.SavesRequested;
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool saved = game.Preferences.SavesRequested != savesBefore;
                if (leavesScreen?.Invoke() == true)
                    return;
                Frames++;
                if (startsRoutine && i == 0)
                    RoutineStarts.Add(bytes);
                else if (saved)
                    Saves.Add(bytes);
                else if (bytes != 0)
                    Allocating.Add($"({Phase}, {Frames}, {bytes})");
            }
        }
    }
}

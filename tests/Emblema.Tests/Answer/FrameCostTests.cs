using System.Collections;
using Emblema.Tests.Support;

namespace Emblema.Tests.Answer;

/// <summary>What the answer screen does every frame allocates nothing once warm.</summary>
[Collection(QuietCollection.Name)]
public class FrameCostTests
{
    private static long Allocated(Action step, int times)
    {
        step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++)
            step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_keyboard_watching_for_physical_keys_allocates_nothing()
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        var keyboard = g.Screen.Keyboard!;
        Assert.True(keyboard.TakesPhysicalKeys);
        Assert.Equal(0, Allocated(keyboard.Update, 200));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("success")]
    public void A_step_of_the_feedback_routines_allocates_nothing(string which)
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        g.Screen.Key("A");
        IEnumerator routine = which == "error" ? g.Screen.ErrorAnimation() : g.Screen.SuccessAnimation();
        // Both routines run well past fifteen steps at 60 frames per second, so every step here is a middle one.
        Assert.Equal(0, Allocated(() => Assert.True(routine.MoveNext()), 15));
    }
}

namespace Emblema.Tests.Platform;

/// <summary>The names things are put aside under: stamped with the time, counted when taken, never reused.</summary>
public sealed class MovedAsideTests
{
    [Fact]
    public void A_taken_name_is_counted_from_2_and_a_name_always_taken_is_refused()
    {
        var asked = new List<string>();
        // The stamped name and its first count are taken.
        string name = MovedAside.Name("preferences.json.unreadable-", n =>
        {
            asked.Add(n);
            return asked.Count < 3;
        });

        Assert.Matches(@"^preferences\.json\.unreadable-\d{8}T\d{6}\.\d{3}Z$", asked[0]);
        Assert.Equal([asked[0], asked[0] + "-2", asked[0] + "-3"], asked);
        Assert.Equal(asked[0] + "-3", name);
        var e = Assert.Throws<IOException>(() => MovedAside.Name("datav3.unreadable.", _ => true));
        Assert.Contains("datav3.unreadable.", e.Message);
    }
}

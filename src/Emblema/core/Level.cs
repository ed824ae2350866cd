namespace Emblema.Core;

/// <summary>An authored level: its logos in display order; a logo is addressed by its index here.</summary>
public sealed class Level
{
    public Level(string name, Logo[] logos)
    {
        this.Name = name;
        this.Logos = logos;
    }

    public string Name { get; }

    public Logo[] Logos { get; }

    /// <summary>
    /// Reads the sizes of its logos' pictures: a shipped level's files are opened when the level is (or in the
    /// background once the game is on screen), not at start. Safe on any thread.
    /// </summary>
    public void ReadPictureSizes()
    {
        foreach (var logo in Logos)
            logo.ReadPictureSizes();
    }
}

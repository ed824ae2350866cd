namespace Emblema.Core;

/// <summary>An authored level: its logos in display order; a logo is addressed by its index here.</summary>
public sealed class Level
{
    public Level(string name, Logo[] logos)
    {
        this.name = name;
        this.logos = logos;
    }

    public string name { get; }

    public Logo[] logos { get; }
}

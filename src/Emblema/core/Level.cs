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
}

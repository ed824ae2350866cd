namespace Emblema.Content.Packaging;

/// <summary>
/// One logo of a level file: the answer in display case and its four picture paths, relative to the
/// folder the level file is read from (the shipped assets, or the package root).
/// </summary>
public sealed record LevelLogo(string Name, string White, string WhiteHidden, string Dark, string DarkHidden);

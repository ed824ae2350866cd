using Emblema.Content;

// The Emblema content tool: regenerates the shipped assets and the downloadable package from the pinned
// inputs beside it. "generate" (the default) runs every step; a step's name runs only that step.
var steps = new (string Name, Action<ContentPaths> Run)[]
{
    ("fonts", FontStep.Run),
    ("ui", UiStep.Run),
    ("themes", ThemeStep.Run),
    ("sounds", SoundStep.Run),
    ("levels", LevelStep.Run),
    ("flags", FlagStep.Run),
    ("ranked", RankedStep.Run),
    ("credits", CreditsStep.Run),
    ("icons", IconStep.Run),
};

string command = args.Length > 0 ? args[0] : "generate";
if (command == "sheets")
{
    var root = ContentPaths.Find();
    SheetCommand.Run(root, args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(root.Root, "out", "sheets"));
    return 0;
}
var chosen = command == "generate" ? steps : Array.FindAll(steps, s => s.Name == command);
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"unknown command \"{command}\"; use generate or one of: {string.Join(", ", Array.ConvertAll(steps, s => s.Name))}");
    return 2;
}
try
{
    var paths = ContentPaths.Find();
    // The icons are made from the shipped masks alone.
    if (command != "icons")
        paths.EnsureNodeModules();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    foreach (var (_, run) in chosen)
        run(paths);
    Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:F1} s");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

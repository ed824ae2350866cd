using System.Globalization;

namespace Emblema.Bench.Blank;

/// <summary>
/// The baseline of the start-up and memory figures: a MonoGame DesktopGL window of the game's size that only clears
/// itself, with the game's runtime settings, printing the same figures as the game's "startup" scenario.
/// Usage: Emblema.Bench.Blank [--size WxH]
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        int width = 540, height = 960;
        if (args.Length == 2 && args[0] == "--size")
        {
            var parts = args[1].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Emblema.Bench.Blank [--size WxH]");
            return 2;
        }
        using var game = new BlankGame(width, height);
        game.Run();
        return 0;
    }
}

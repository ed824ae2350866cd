using System.Globalization;

namespace Emblema.Platform.Storage;

/// <summary>
/// Keeping something unreadable beside the original instead of destroying it: the name carries the UTC time, and a
/// counter when that name is taken (two things put aside in the same millisecond), so nothing kept aside is ever
/// replaced by the next one.
/// </summary>
public static class MovedAside
{
    private const int MaxTries = 1000;

    /// <summary>prefix + the time, or prefix + the time + "-2", "-3" … the first that is not taken.</summary>
    public static string Name(string prefix, Func<string, bool> taken)
    {
        string stamped = prefix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
        if (!taken(stamped))
            return stamped;
        for (int n = 2; n < MaxTries; n++)
        {
            string counted = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!taken(counted))
                return counted;
        }
        throw new IOException($"no free name to put {prefix} aside");
    }

    /// <summary>
    /// Renames a file or folder to path + separator + a free stamped name and returns the new path. A rename never
    /// replaces what is there: when another process takes the name first, the next free one is tried.
    /// </summary>
    public static string Move(string path, string separator)
    {
        for (int attempt = 0; ; attempt++)
        {
            string aside = Name(path + separator, p => File.Exists(p) || Directory.Exists(p));
            try
            {
                if (Directory.Exists(path))
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (attempt < 10 && (File.Exists(aside) || Directory.Exists(aside)))
            {
                // Taken between the look and the rename.
            }
        }
    }
}

using System.Collections.ObjectModel;

namespace Emblema.Core;

/// <summary>The supported interface languages: their codes and the names they call themselves by.</summary>
public static class LanguageNames
{
    /// <summary>What <see cref="GetFullLanguageName"/> returns for a code that is not supported.</summary>
    public const string None = "NONE";

    /// <summary>The codes with a language file, in the order they are tested.</summary>
    public static readonly ReadOnlyCollection<string> Codes = Array.AsReadOnly(["en", "es", "it", "ru", "uk", "de"]);

    // The Ukrainian name carries a combining acute accent after ї (eleven characters); written as
    // an escape so that no editor can fold it into a precomposed letter.
    private static readonly string[] NativeNames = ["English", "Español", "Italiano", "Русский", "Украї\u0301нська", "Deutsch"];

    /// <summary>The native name of a code, compared exactly (case-sensitive); <see cref="None"/> for any other string.</summary>
    public static string GetFullLanguageName(string? langCode)
    {
        for (var i = 0; i < Codes.Count; i++)
        {
            if (string.Equals(Codes[i], langCode, StringComparison.Ordinal))
            {
                return NativeNames[i];
            }
        }

        return None;
    }
}

using System.Text.Json;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Settings;

/// <summary>The shipped language files as packs, and a pack's whole content as one comparable text.</summary>
internal static class LanguageFile
{
    private static readonly JsonSerializerOptions AllFields = new() { IncludeFields = true };

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "assets", "LanguageFiles");

    public static LanguagePack Pack(string code) => LanguagePack.FromJson(File.ReadAllText(Path.Combine(Folder, code + ".json")));

    /// <summary>Every field of the pack of a shipped file.</summary>
    public static string Text(string code) => Text(Pack(code));

    /// <summary>Every field of a pack, tutorial steps included.</summary>
    public static string Text(LanguagePack pack) => JsonSerializer.Serialize(pack, AllFields);
}

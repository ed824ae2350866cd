using System.Globalization;
using System.Text.Json;

namespace Emblema.Bench;

/// <summary>One line of the harness's output: a named value with its unit and, where a ratio is meant, the blank window's figure.</summary>
public readonly record struct Figure(string Name, double Value, string Unit, double? Baseline = null)
{
    public string ToJson()
    {
        var value = Value.ToString("0.###", CultureInfo.InvariantCulture);
        var line = $"{{\"name\":{JsonSerializer.Serialize(Name)},\"value\":{value},\"unit\":{JsonSerializer.Serialize(Unit)}";
        if (Baseline is { } b)
            line += ",\"baseline\":" + b.ToString("0.###", CultureInfo.InvariantCulture);
        return line + "}";
    }

    /// <summary>Reads a line the game or the blank window printed; null for anything that is not a figure.</summary>
    public static Figure? Parse(string line)
    {
        if (!line.StartsWith('{'))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return new Figure(root.GetProperty("name").GetString()!, root.GetProperty("value").GetDouble(), root.GetProperty("unit").GetString()!);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}

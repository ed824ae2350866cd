using BenchmarkDotNet.Attributes;
using Emblema.Core;

namespace Emblema.Bench.Micro;

/// <summary>The record texts the progress is saved as: one logo record, and one 40-logo level record, written and read.</summary>
[MemoryDiagnoser]
public class RecordCodecBenchmarks
{
    private readonly LogoData hinted = new() { isAZ = true, isKeyboard = true, doneChars = [true, false, false, true, false, false, false, true] };
    private readonly LevelData level = new();
    private string hintedText = "";
    private string levelText = "";

    [GlobalSetup]
    public void Setup()
    {
        hintedText = hinted.ToString();
        var logos = new Logo[40];
        for (int i = 0; i < logos.Length; i++)
            logos[i] = new Logo("LOGONAME" + i);
        level.level = new Level("bench", logos);
        level.logoCount = logos.Length;
        level.SetDataNew();
        for (int i = 0; i < logos.Length; i += 3)
            level.logoDatas![i].Done();
        level.logoDatas![1].isErrorCleaner = true;
        level.logoDatas![2].doneChars = new bool[logos[2].name.Length];
        level.logoDatas![2].doneChars![0] = true;
        levelText = level.GetData();
    }

    [Benchmark]
    public string LogoRecordWrite() => hinted.ToString();

    [Benchmark]
    public LogoData LogoRecordRead() => new(hintedText, 8);

    [Benchmark]
    public string LevelRecordWrite() => level.GetData();

    [Benchmark]
    public int LevelRecordRead()
    {
        level.SetData(levelText);
        return level.doneCount;
    }
}

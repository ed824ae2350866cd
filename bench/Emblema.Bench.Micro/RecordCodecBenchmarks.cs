/*
 * Times turning one logo record and one level record into text and back, with allocations; setup
 * makes both texts through the write paths, so the reads parse what those produce.
 */
using BenchmarkDotNet.Attributes;
using Emblema.Core;

namespace Emblema.Bench.Micro;

/// <summary>The record texts the progress is saved as: one logo record, and one 40-logo level record, written and read.</summary>
[MemoryDiagnoser]
public class RecordCodecBenchmarks
{
    private readonly LogoData hinted = new() { UsedRevealEnds = true, UsedTrimKeyboard = true, DoneChars = [true, false, false, true, false, false, false, true] };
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
        level.Level = new Level("bench", logos);
        level.LogoCount = logos.Length;
        level.SetDataNew();
        // Indices 0, 3, ... 39 make 14 of the 40 logos; 1 and 2 are skipped, leaving them for the
        // partial states set below.
        for (int i = 0; i < logos.Length; i += 3)
            level.Logos![i].Done();
        level.Logos![1].UsedRemoveMistakes = true;
        level.Logos![2].DoneChars = new bool[logos[2].Name.Length];
        level.Logos![2].DoneChars![0] = true;
        levelText = level.GetData();
    }

    [Benchmark]
    public string LogoRecordWrite() => hinted.ToString();

    /// <summary>
    /// The 8 matches the number of entries in the DoneChars of hinted.
    /// </summary>
    [Benchmark]
    public LogoData LogoRecordRead() => new(hintedText, 8);

    [Benchmark]
    public string LevelRecordWrite() => level.GetData();

    [Benchmark]
    public int LevelRecordRead()
    {
        // Loads into the instance the text was taken from; returning the count keeps the work
        // observable.
        level.SetData(levelText);
        return level.DoneCount;
    }
}

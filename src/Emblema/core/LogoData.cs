namespace Emblema.Core;

/// <summary>The player's progress on one logo, and its record text.</summary>
public sealed class LogoData
{
    public bool isDone;
    public bool isAZ;
    public bool isErrorCleaner;
    public bool isKeyboard;
    public bool[]? doneChars;

    public LogoData()
    {
    }

    public LogoData(bool isDone) => this.isDone = isDone;

    public LogoData(string s, int charLenth)
    {
        // Filled in with the record text reader.
        _ = s;
        _ = charLenth;
    }

    public void SetSpecialCharsDone(string l) => _ = l;

    public void SetSpecialCharsDone(char[] c) => _ = c;

    public void Done() => isDone = true;

    public void Reset() => isDone = false;

    public override string ToString() => isDone ? "1" : "0";
}

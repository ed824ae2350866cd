namespace Emblema.Answer;

/// <summary>The four hint tools, numbered as the tool row orders them.</summary>
public enum HintTool
{
    /// <summary>Reveals and fixes the first and the last character.</summary>
    RevealEnds = 1,

    /// <summary>Types the whole answer and solves the logo.</summary>
    RevealAnswer = 2,

    /// <summary>Fixes every correctly typed character and erases the wrong ones.</summary>
    RemoveMistakes = 3,

    /// <summary>Leaves only the keys of the answer's characters usable.</summary>
    TrimKeyboard = 4,
}

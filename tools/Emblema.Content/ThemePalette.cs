namespace Emblema.Content;

/// <summary>
/// The few colours a theme is designed from; every slot of the game's theme is derived from these, so a
/// theme stays harmonious and its contrasts can be checked in one place.
/// </summary>
internal sealed record ThemePalette(
    string Name,
    string File,
    bool IsDark,
    string Base,        // screen background
    string Surface,     // cells, tiles, logo area, headers
    string Raised,      // letter slots, buttons, keys
    string Text,        // text on the three above
    string Accent,      // lines, sliders, highlights, accept key
    string Active,      // the letter slot under the cursor; carries Text
    string Second,      // second accent (settings), tutorial arrow
    string KeyBoard,    // behind the keys
    string Danger,      // leaving and destroying: the keyboard's leave key, the reset confirmation
    string Coin,        // coin counter box
    string Rank,        // ranked rating box
    string CounterText, // text on both counter boxes
    string TutorialButton);

namespace Emblema.Answer;

/// <summary>
/// Where the answer screen's parts sit, as fractions of the screen, in both arrangements. Portrait stacks the logo
/// area, the letter row and the keyboard; landscape puts the logo area with the hint tools in a left column and the
/// letter row over the keyboard in a right one, so every part keeps the size it has on a portrait screen.
/// </summary>
public static class AnswerLayout
{
    /// <summary>The top of the answer screen's content; the top bar lies above.</summary>
    public const float ContentTop = 0.84f;

    /// <summary>The left edge of the right column (letter row and keyboard) on the landscape canvas.</summary>
    public const float KeyboardLeft = 0.47f;

    /// <summary>The centre of the left column (logo and hint tools) on the landscape canvas.</summary>
    public const float LogoColumnCentre = 0.235f;

    /// <summary>The logo area's side in reference units on the landscape canvas: a square, the tools beside it.</summary>
    public const float LandscapeLogoSide = 340f;

    /// <summary>The letter row's height on the landscape canvas.</summary>
    public const float LandscapeRowHeight = 0.075f;

    /// <summary>
    /// The keyboard's height as a fraction of the screen for the chosen height h. Landscape keys are half a screen
    /// wide instead of a whole one, so the keyboard is 1.4 times as tall to keep keys about as square as in portrait.
    /// </summary>
    public static float KeyboardHeight(float h, Arrangement arrangement) =>
        arrangement == Arrangement.Landscape ? h * 1.4f : h;

    /// <summary>The left edge of the keyboard in an arrangement.</summary>
    public static float KeyboardLeftIn(Arrangement arrangement) =>
        arrangement == Arrangement.Landscape ? KeyboardLeft : 0f;
}

using System.Collections;
using Emblema.Core;

namespace Emblema.Answer;

// Feedback: the red flash of a wrong answer and the pulse of a right one. Both read the engine's frame time
// (seconds since the last frame); OnClose stops them and puts back what they changed.
public sealed partial class AnswerScreen
{
    /// <summary>Flashes the screen background to red in about 0.2 s and back in about 0.33 s.</summary>
    internal IEnumerator ErrorAnimation()
    {
        var cam = ScreenCamera;
        var cr = Color.Red;
        // Summed in double: in single precision twelve steps of 1/60 × 5 stop just short of 1 and add a thirteenth.
        double timer = 0;
        do
        {
            timer += Engine.Clock.DeltaTime * 5.0;
            SetBackground(cam, Color.Lerp(MainBackgroundColor, cr, (float)timer));
            yield return WaitForEndOfFrame.Instance;
        }
        while (timer < 1);
        while (timer > 0)
        {
            timer += Engine.Clock.DeltaTime * -3.0;
            SetBackground(cam, Color.Lerp(MainBackgroundColor, cr, (float)timer));
            yield return WaitForEndOfFrame.Instance;
        }
        SetBackground(cam, MainBackgroundColor);
    }

    /// <summary>
    /// Grows the logo to 1.26 while the slots turn solved from left to right, swaps in the solved picture, shrinks it
    /// back while the slots take the cursor colour, then returns to the logo grid.
    /// </summary>
    internal IEnumerator SuccessAnimation()
    {
        bool isBackAnimation = false;
        const float scaleSizeMax = 1.26f;
        const float scaleSpeedIn = 2.0f;
        const float scaleSpeedOut = 1.5f;
        float scale = 1.0f;
        int doneCharAnimation = -1;
        int last = LogoLength - 1;

        while (!isBackAnimation)
        {
            float dt = Engine.Clock.DeltaTime;
            scale += dt * scaleSpeedIn;
            scale = MathUtil.Lerp(scale, scaleSizeMax, dt);
            float p = MathUtil.Lerp(0, last, (scale - 1) / (scaleSizeMax - 1));
            while (p > doneCharAnimation && doneCharAnimation < last)
            {
                doneCharAnimation++;
                VisualChars[doneCharAnimation].SetAnimation();
            }
            if (scale > scaleSizeMax)
            {
                scale = scaleSizeMax;
                isBackAnimation = true;
            }
            SetIconScale(scale);
            yield return null;
        }

        if (Icon is not null)
            Icon.Picture = Logo?.GetSprite(true);
        doneCharAnimation = -1;

        while (isBackAnimation)
        {
            float dt = Engine.Clock.DeltaTime;
            scale -= dt * scaleSpeedOut;
            scale = MathUtil.Lerp(scale, 1, dt);
            float p = MathUtil.Lerp(0, last, 1 - (scale - 1) / (scaleSizeMax - 1));
            while (p > doneCharAnimation && doneCharAnimation < last)
            {
                doneCharAnimation++;
                VisualChars[doneCharAnimation].IsCursor = true;
            }
            if (scale <= 1)
            {
                scale = 1;
                isBackAnimation = false;
            }
            SetIconScale(scale);
            yield return null;
        }

        GameManager.Instance?.NavigateDown();
    }

    private static void SetBackground(Camera? cam, Color c)
    {
        if (cam is not null)
            cam.BackgroundColor = c;
    }

    private void SetIconScale(float s)
    {
        if (Icon is not null)
            Icon.Rect.LocalScale = new Vector2(s, s);
    }
}

using System.Collections;
using Emblema.Core;

namespace Emblema.Answer;

// Feedback: the red flash of a wrong answer and the pulse of a right one. Both read the engine's frame time
// (seconds since the last frame); OnClose stops them and puts back what they changed. Each is one body the screen
// keeps and rewinds, so the keystroke that starts one allocates nothing. They are made on first use.
public sealed partial class AnswerScreen
{
    private ErrorFlash? errorFlash;
    private SuccessPulse? successPulse;

    /// <summary>Flashes the screen background to red in about 0.2 s and back in about 0.33 s.</summary>
    internal IEnumerator ErrorAnimation()
    {
        errorFlash ??= new ErrorFlash(this);
        errorFlash.Reset();
        return errorFlash;
    }

    /// <summary>
    /// Grows the logo to 1.26 while the slots turn solved from left to right, swaps in the solved picture, shrinks it
    /// back while the slots take the cursor colour, then returns to the logo grid.
    /// </summary>
    internal IEnumerator SuccessAnimation()
    {
        successPulse ??= new SuccessPulse(this);
        successPulse.Reset();
        return successPulse;
    }

    private static void SetBackground(Camera? cam, Color c)
    {
        if (cam is not null)
            cam.BackgroundColor = c;
    }

    private void SetIconScale(float s)
    {
        Icon.Rect.LocalScale = new Vector2(s, s);
    }

    private sealed class ErrorFlash(AnswerScreen screen) : RoutineBody
    {
        private Camera? cam;
        private double timer;
        private Phase phase;

        private enum Phase
        {
            Start,
            Rising,
            Falling,
            Done,
        }

        public override void Reset()
        {
            phase = Phase.Start;
            timer = 0;
            cam = null;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (phase == Phase.Start)
            {
                cam = screen.Engine.MainCamera;
                phase = Phase.Rising;
            }
            var red = Color.Red;
            switch (phase)
            {
                case Phase.Rising:
                    // Summed in double: in single precision twelve steps of 1/60 × 5 stop just short of 1 and add a thirteenth.
                    timer += screen.Engine.Clock.DeltaTime * 5.0;
                    SetBackground(cam, Color.Lerp(screen.MainBackgroundColor, red, (float)timer));
                    if (timer >= 1)
                        phase = Phase.Falling;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case Phase.Falling when timer > 0:
                    timer += screen.Engine.Clock.DeltaTime * -3.0;
                    SetBackground(cam, Color.Lerp(screen.MainBackgroundColor, red, (float)timer));
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case Phase.Falling:
                    SetBackground(cam, screen.MainBackgroundColor);
                    phase = Phase.Done;
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class SuccessPulse(AnswerScreen screen) : RoutineBody
    {
        private const float ScaleSizeMax = 1.26f;
        private const float ScaleSpeedIn = 2.0f;
        private const float ScaleSpeedOut = 1.5f;

        private float scale;
        private int doneCharAnimation;
        private Phase phase;

        private enum Phase
        {
            Growing,
            Swapping,
            Shrinking,
            Leaving,
            Done,
        }

        public override void Reset()
        {
            phase = Phase.Growing;
            scale = 1.0f;
            doneCharAnimation = -1;
            Current = null;
        }

        public override bool MoveNext()
        {
            int last = screen.LogoLength - 1;
            switch (phase)
            {
                case Phase.Growing:
                {
                    float dt = screen.Engine.Clock.DeltaTime;
                    scale += dt * ScaleSpeedIn;
                    scale = MathUtil.Lerp(scale, ScaleSizeMax, dt);
                    float p = MathUtil.Lerp(0, last, (scale - 1) / (ScaleSizeMax - 1));
                    while (p > doneCharAnimation && doneCharAnimation < last)
                    {
                        doneCharAnimation++;
                        screen.VisualChars[doneCharAnimation].SetAnimation();
                    }
                    if (scale > ScaleSizeMax)
                    {
                        scale = ScaleSizeMax;
                        phase = Phase.Swapping;
                    }
                    screen.SetIconScale(scale);
                    return true;
                }
                case Phase.Swapping:
                    // A ranked logo has no solved picture in the game: its silhouette stays.
                    if (screen.Logo is not null)
                        screen.Icon.Picture = screen.Logo.GetSprite(true, screen.Session.Settings.Skin.IsDark);
                    doneCharAnimation = -1;
                    phase = Phase.Shrinking;
                    goto case Phase.Shrinking;
                case Phase.Shrinking:
                {
                    float dt = screen.Engine.Clock.DeltaTime;
                    scale -= dt * ScaleSpeedOut;
                    scale = MathUtil.Lerp(scale, 1, dt);
                    float p = MathUtil.Lerp(0, last, 1 - (scale - 1) / (ScaleSizeMax - 1));
                    while (p > doneCharAnimation && doneCharAnimation < last)
                    {
                        doneCharAnimation++;
                        screen.VisualChars[doneCharAnimation].IsCursor = true;
                    }
                    if (scale <= 1)
                    {
                        scale = 1;
                        phase = Phase.Leaving;
                    }
                    screen.SetIconScale(scale);
                    return true;
                }
                case Phase.Leaving:
                    phase = Phase.Done;
                    // A ranked round moves on when the player has seen the judgement, not here.
                    if (!screen.IsRanked)
                        screen.Session.Navigation.NavigateDown();
                    return false;
                default:
                    return false;
            }
        }
    }
}

using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// The coin counter's answers to the player, drawn over every screen beside the top bar: a "+1" coin that flies from
/// a solved logo into the counter, which gives a small bump as it lands; and, for a tool the coins do not pay for,
/// a shake of the counter with the cancel sound and a short line of how many coins are missing.
/// </summary>
public sealed class CoinFeedback : Component
{
    public CoinFeedback(GameSession session) => Session = session;

    public GameSession Session { get; }

    /// <summary>The flight lasts as long as the success pulse (18 frames at 60 fps), so the coin lands as the grid returns.</summary>
    public const float FlightSeconds = 0.3f;

    /// <summary>How long the counter's bump on landing lasts.</summary>
    public const float BumpSeconds = 0.15f;

    public const float BumpScale = 1.18f;

    /// <summary>How long the missing coins stay under the counter.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>The counter box the coin flies to and that shakes.</summary>
    public LayoutRect? Counter;
    public Shake? CounterShake;

    /// <summary>The flying coin with its "+1", a child of this full-screen object placed in its units.</summary>
    public LayoutRect? Flyer;
    public Image? FlyerBadge;
    public Image? FlyerCoin;
    public Label? FlyerText;

    public Label? Notice;

    private float noticeLeft;

    // Stepped in Update rather than by a routine: the flight outlives the answer screen that starts it.
    private float flightTime = -1;
    private float bumpTime = -1;
    private Vector2 flightFrom;

    public bool IsFlying => flightTime >= 0;

    public bool FlyerShown => FlyerBadge is { Enabled: true };

    public bool IsBumping => bumpTime >= 0;

    /// <summary>Sends a "+1" coin from a point on screen (reference units) to the counter.</summary>
    public void FlyFrom(Vector2 from)
    {
        if (Flyer is null || Counter is null || !GameObject.ActiveInHierarchy)
            return;
        // A badge in the counter's own colours, so it reads wherever it flies.
        var skin = Session.Settings.Skin;
        FlyerBadge?.Color = skin.GlobalMoneyBackground;
        FlyerCoin?.Color = skin.GlobalMoneyContent;
        FlyerText?.Color = skin.GlobalMoneyContent;
        flightFrom = from;
        flightTime = 0;
        bumpTime = -1;
        Counter.LocalScale = Vector2.One;
        ShowFlyer(true);
        PlaceFlyer();
    }

    /// <summary>A tool that costs more than the balance was tapped: the counter shakes and says what is missing.</summary>
    public void Refuse(int missing)
    {
        CounterShake?.Play();
        Session.Audio.PlayKeyboardCancel();
        if (Notice is null)
            return;
        Notice.Text = LanguagePack.WithCount(Session.Settings.Language.NotEnoughCoins, missing);
        Notice.Color = Session.Settings.Skin.TutorialColorText;
        Notice.GameObject.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    public override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (flightTime >= 0)
        {
            flightTime += dt;
            // Sums of single-precision frame times fall a hair short of the whole.
            if (flightTime >= FlightSeconds - 1e-4f)
            {
                flightTime = -1;
                ShowFlyer(false);
                bumpTime = 0;
            }
            else
            {
                PlaceFlyer();
            }
        }
        if (bumpTime >= 0 && Counter is not null)
        {
            float s = 1 + (BumpScale - 1) * (1 - bumpTime / BumpSeconds);
            Counter.LocalScale = new Vector2(s, s);
            bumpTime += dt;
            if (bumpTime > BumpSeconds)
            {
                bumpTime = -1;
                Counter.LocalScale = Vector2.One;
            }
        }
        if (noticeLeft > 0)
        {
            Engine.KeepAwake();
            noticeLeft -= dt;
            if (noticeLeft <= 0)
                Notice?.GameObject.SetActive(false);
        }
    }

    public override void OnDisable()
    {
        flightTime = bumpTime = -1;
        ShowFlyer(false);
        Counter?.LocalScale = Vector2.One;
    }

    // The flyer stays active and only its graphics are switched: (de)activating an object in a frame allocates.
    private void ShowFlyer(bool shown)
    {
        FlyerBadge?.Enabled = shown;
        FlyerCoin?.Enabled = shown;
        FlyerText?.Enabled = shown;
    }

    // Slow out of the logo, fast into the counter, on a slight arc, shrinking on the way.
    private void PlaceFlyer()
    {
        float k = flightTime / FlightSeconds;
        var to = Counter!.World.Center;
        var at = flightFrom + (to - flightFrom) * (k * k) + new Vector2(0, 60 * MathF.Sin(k * MathF.PI));
        var origin = Rect.World;
        Flyer!.AnchoredPosition = new Vector2(at.X - origin.X, at.Y - origin.Y);
        float size = 1.25f - 0.5f * k;
        Flyer.LocalScale = new Vector2(size, size);
    }
}

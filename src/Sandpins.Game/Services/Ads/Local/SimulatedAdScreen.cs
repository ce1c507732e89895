using System.Globalization;
using Sandpins.Engine;

namespace Sandpins.Game.Services.Ads.Local;

/// <summary>
/// Runs the simulated ads on screen for <see cref="LocalAdNetwork"/>. While an ad is open it covers the window (a
/// modal layer: nothing beneath takes the pointer) and game time stands still; the ad's own countdown runs on the
/// run clock. A scripted ad ends by itself after its seconds; otherwise the player skips it (Skipped) or, once the
/// countdown is over, closes it (Finished). An interstitial can be closed at any time: before the end of its
/// countdown that counts as skipped. Esc does what Skip or Close would. Lives for the whole run.
/// </summary>
public sealed class SimulatedAdScreen : Behaviour
{
    /// <summary>One ad on screen.</summary>
    public sealed class Session
    {
        public AdFormat Format { get; init; }
        /// <summary>How a scripted ad ends; null when the player decides.</summary>
        public AdOutcome? Planned { get; init; }
        public float Seconds { get; init; }
        public float Elapsed { get; internal set; }
        public long OpenedFrame { get; init; }
        internal Action<AdOutcome> Ended { get; init; } = _ => { };
        public bool CountdownOver => Elapsed >= Seconds - 1e-5f;
    }

    private AdOverlayView view = null!;
    private GameObject banner = null!;
    private Action? whenReady;
    private long readyAfterFrame;

    public Session? Showing { get; private set; }
    public bool BannerShown => banner.ActiveSelf;
    public AdOverlayView View => view;

    public static SimulatedAdScreen Create(World world, LocalAdNetwork network)
    {
        var root = world.CreateObject("SimulatedAds");
        world.DontDestroyOnLoad(root);
        var screen = root.AddComponent<SimulatedAdScreen>();
        Keys.KeyRouter.Of(world).Handle(Keys.KeyAction.SkipAd, screen, screen.EscapePressed);
        screen.view = SimulatedAdViews.BuildOverlay(world, root.Transform);
        screen.banner = SimulatedAdViews.BuildBanner(world, root.Transform);
        screen.view.Skip.OnClick += () => screen.End(AdOutcome.Skipped);
        screen.view.Close.OnClick += screen.CloseClicked;
        return screen;
    }

    /// <summary>Runs <paramref name="action"/> on a later frame (the service becoming ready).</summary>
    public void WhenReady(Action action)
    {
        whenReady = action;
        readyAfterFrame = World.Time.FrameCount;
    }

    public void ShowBanner() => banner.SetActive(true);
    public void HideBanner() => banner.SetActive(false);

    public void Open(AdFormat format, AdOutcome? planned, float seconds, Action<AdOutcome> ended)
    {
        if (Showing != null) return;
        shown = null;
        Showing = new Session { Format = format, Planned = planned, Seconds = Math.Max(0f, seconds), OpenedFrame = World.Time.FrameCount, Ended = ended };
        World.Time.Stop(this);
        view.Root.GameObject.SetActive(true);
        Refresh();
    }

    public override void OnFrame()
    {
        if (whenReady != null && World.Time.FrameCount > readyAfterFrame)
        {
            var ready = whenReady;
            whenReady = null;
            ready();
        }
        var ad = Showing;
        if (ad == null) return;
        // The frame it opened in counts nothing: an ad of 0 seconds ends on the next frame.
        if (World.Time.FrameCount <= ad.OpenedFrame) return;
        ad.Elapsed += World.Time.UnscaledDeltaTime;
        if (ad.Planned is { } planned && ad.CountdownOver)
        {
            End(planned);
            return;
        }
        Refresh();
    }

    /// <summary>Esc does what Close would where it may, else what Skip does.</summary>
    private bool EscapePressed()
    {
        if (Showing is not { } ad) return false;
        if (ad.Format == AdFormat.Interstitial || CanClaim(ad)) CloseClicked(); else End(AdOutcome.Skipped);
        return true;
    }

    /// <summary>The player may take the reward: the countdown of an ad they decide is over.</summary>
    private static bool CanClaim(Session ad) => ad.Planned == null && ad.CountdownOver;

    private void CloseClicked()
    {
        var ad = Showing;
        if (ad == null) return;
        if (ad.Format == AdFormat.Interstitial) End(ad.CountdownOver ? AdOutcome.Finished : AdOutcome.Skipped);
        else if (CanClaim(ad)) End(AdOutcome.Finished);
    }

    private void End(AdOutcome outcome)
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        view.Root.GameObject.SetActive(false);
        World.Time.Resume(this);
        World.Log.Info($"ads: simulated {LocalAdNetwork.FormatName(ad.Format)} {outcome.ToString().ToLowerInvariant()} after {ad.Elapsed:0.##} s");
        ad.Ended(outcome);
    }

    // What the overlay shows now; its texts are rewritten only when this changes (a countdown step, the end).
    private (AdFormat format, AdOutcome? planned, int left, bool over)? shown;

    private void Refresh()
    {
        var ad = Showing;
        if (ad == null) return;
        float left = Math.Max(0f, ad.Seconds - ad.Elapsed);
        int shownLeft = (int)MathF.Ceiling(left - 1e-4f);
        view.Bar.FillAmount = ad.Seconds <= 0 ? 1f : Math.Clamp(ad.Elapsed / ad.Seconds, 0f, 1f);
        var state = (ad.Format, ad.Planned, shownLeft, ad.CountdownOver);
        if (shown == state) return;
        shown = state;
        bool rewarded = ad.Format == AdFormat.Rewarded;
        bool failing = ad.Planned == AdOutcome.Failed;
        view.Kind.Text = rewarded ? "Rewarded video" : "Interstitial";
        view.Card.Color = rewarded ? new Color(92, 70, 210) : new Color(230, 110, 80);
        view.Card.BottomColor = rewarded ? new Color(40, 150, 220) : new Color(200, 50, 120);
        view.Title.Text = failing ? "Ad not available" : "Your ad here";
        view.Subtitle.Text = failing ? "This simulated ad could not play." : rewarded
            ? "A stand-in for a real rewarded video.\nWatch to the end for your reward."
            : "A stand-in for a real interstitial ad.";
        view.Countdown.Text = shownLeft.ToString(CultureInfo.InvariantCulture);
        view.Badge.GameObject.SetActive(!ad.CountdownOver);
        view.Status.Text = failing ? "Closing..."
            : rewarded ? (ad.CountdownOver ? "Reward earned!" : $"Reward in {shownLeft} s")
            : ad.CountdownOver ? "You can close the ad" : $"Ad ends in {shownLeft} s";
        // Skip while a rewarded ad runs; Close once its reward is earned, or on an interstitial at any time.
        view.Skip.GameObject.SetActive(rewarded && !failing && !CanClaim(ad));
        view.Close.GameObject.SetActive(!rewarded || CanClaim(ad));
    }
}

/*
 * Builds the element trees behind the simulated ads; timing and outcomes are left to
 * SimulatedAdScreen. BuildOverlay returns an AdOverlayView holding the elements that
 * SimulatedAdScreen.Refresh rewrites while an ad runs, whereas BuildBanner returns just the
 * strip's object, as its content is fixed. Both trees are built once by SimulatedAdScreen.Create
 * and come back inactive, so showing or hiding an ad is a SetActive on its root. Each element goes
 * through Add, and a parent has to be built before its children because they need its Transform.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.UI;

namespace Sandpins.Game.Services.Ads.Local;

/// <summary>The controls of the simulated ad overlay, set by <see cref="SimulatedAdViews"/>.</summary>
public sealed class AdOverlayView
{
    /// <summary>
    /// Object names of the two buttons; BuildOverlay creates them under these constants, so a
    /// lookup by name should use them too.
    /// </summary>
    public const string SkipControl = "AdSkip";
    public const string CloseControl = "AdClose";

    /// <summary>
    /// The fields stay null until BuildOverlay assigns them, so a view created any other way is
    /// unusable. Switching Root's object on or off shows or hides the whole ad.
    /// </summary>
    public Panel Root = null!;
    public Panel Card = null!;
    public UiLabel Kind = null!;
    public UiLabel Title = null!;
    public UiLabel Subtitle = null!;
    /// <summary>
    /// Refresh hides the badge when the countdown is over; Countdown is its child and disappears
    /// with it.
    /// </summary>
    public Panel Badge = null!;
    public UiLabel Countdown = null!;
    public UiLabel Status = null!;
    /// <summary>
    /// FillAmount is elapsed over total seconds, clamped to 0 to 1: 2 s into a 5 s ad gives 0.4. An
    /// ad of 0 seconds shows a full bar.
    /// </summary>
    public UiImage Bar = null!;
    public UiButton Skip = null!;
    public UiButton Close = null!;
}

/// <summary>
/// Builds what the local ad stand-in draws: the full-screen overlay of a rewarded ad or an interstitial (modal: it
/// covers everything, the banner too) and the banner in its strip at the bottom. Both say plainly that they are
/// simulated; no real ad is ever shown.
/// </summary>
public static class SimulatedAdViews
{
    /// <summary>Drawing order: the banner above every game panel, an ad above everything.</summary>
    public const int BannerOrder = 150, OverlayOrder = 200;

    /// <summary>
    /// Amber backs the stripe and the AD tags and fills the progress bar. Ink is the text colour on
    /// Amber, used with the label shadow turned off.
    /// </summary>
    private static readonly Color Amber = new(255, 196, 61);
    private static readonly Color Ink = new(24, 26, 46);
    private static readonly Color Cream = new(255, 246, 225);

    /// <summary>
    /// Returns the new component rather than its object, so the caller can keep it in the view or
    /// nest further elements under its Transform.
    /// </summary>
    private static T Add<T>(World world, string name, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    public static AdOverlayView BuildOverlay(World world, Transform parent)
    {
        var v = new AdOverlayView();
        v.Root = Add<Panel>(world, "AdOverlay", parent, p =>
        {
            p.Stretch(); p.Color = new Color(10, 12, 26, 246); p.BottomColor = new Color(18, 16, 40, 250); p.CornerRadius = 0;
            // OverlayOrder is above BannerOrder, and Modal keeps the pointer from everything
            // beneath, so the game can't be clicked during an ad.
            p.SortOrder = OverlayOrder; p.Modal = true;
        });
        var root = v.Root.Transform;
        // The stripe that says what this is, across the top of the window.
        var stripe = Add<Panel>(world, "SimulatedStripe", root, p =>
        {
            // The anchors span the parent's full width at its top edge, so a Size.X of 0 adds
            // nothing to that width; only the height of 44 is fixed.
            p.AnchorMin = new Vector2(0, 0); p.AnchorMax = new Vector2(1, 0); p.Pivot = new Vector2(0.5f, 0);
            p.Size = new Vector2(0, 44); p.Color = Amber; p.BottomColor = new Color(236, 160, 40); p.CornerRadius = 0;
        });
        Add<UiLabel>(world, "StripeText", stripe.Transform, l =>
        {
            l.Stretch(6); l.Text = "SIMULATED AD - no real ad is shown"; l.FontSize = 22; l.Color = Ink; l.ShadowColor = null;
        });

        // A clear holder that keeps card, status and buttons together as one block, 16 below the
        // centre.
        var content = Add<Panel>(world, "AdContent", root, p => { p.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(440, 760)); p.Color = Color.Clear; });
        // The extent is 100 taller than the panel. On a canvas 860 high the panel runs from 66 to
        // 826, clear of the 44-high stripe.
        content.GameObject.AddComponent<FitToCanvas>(f => { f.Extent = new Vector2(440, 860); f.Margin = 10; });
        var c = content.Transform;
        v.Card = Add<Panel>(world, "AdCard", c, p =>
        {
            // No fill colours here: Refresh sets both by ad format, and Open calls it as soon as
            // the overlay is activated.
            p.Anchor(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(430, 560), new Vector2(0.5f, 0));
            p.CornerRadius = 30; p.OutlineWidth = 3; p.OutlineColor = new Color(255, 255, 255, 70); p.ShadowOffset = new Vector2(0, 10);
        });
        var card = v.Card.Transform;
        var tag = Add<Panel>(world, "AdTag", card, p => { p.Anchor(Vector2.Zero, new Vector2(18, 18), new Vector2(58, 30)); p.Color = Amber; p.CornerRadius = 8; });
        Add<UiLabel>(world, "AdTagText", tag.Transform, l => { l.Stretch(); l.Text = "AD"; l.FontSize = 20; l.Color = Ink; l.ShadowColor = null; });
        v.Kind = Add<UiLabel>(world, "AdKind", card, l =>
        {
            l.Anchor(Vector2.Zero, new Vector2(88, 18), new Vector2(240, 30)); l.FontSize = 20; l.Alignment = TextAlignment.Left;
            l.Color = new Color(255, 255, 255, 210); l.Bold = false;
        });
        var badge = v.Badge = Add<Panel>(world, "CountdownBadge", card, p =>
        {
            // Anchor and pivot are both the top right corner, so the offset is the gap to those
            // edges. A radius of half the size makes it a circle.
            p.Anchor(new Vector2(1, 0), new Vector2(-16, 14), new Vector2(60, 60), new Vector2(1, 0));
            p.Color = new Color(0, 0, 0, 120); p.CornerRadius = 30; p.OutlineWidth = 3; p.OutlineColor = new Color(255, 255, 255, 180);
        });
        v.Countdown = Add<UiLabel>(world, "Countdown", badge.Transform, l => { l.Stretch(); l.FontSize = 30; l.Color = Color.White; });

        // The creative: a few big shiny balls, since the game has nothing else to advertise.
        Ball(world, card, new Vector2(0, 210), 170, new Color(255, 120, 90), new Color(200, 60, 60));
        // Reaches from -162 to -78 across, while the large ball starts at -85, so the two overlap
        // by 7; Ball sets Floats for this.
        Ball(world, card, new Vector2(-120, 270), 84, new Color(120, 220, 255), new Color(50, 130, 210));
        Ball(world, card, new Vector2(124, 262), 96, new Color(255, 220, 110), new Color(220, 150, 40));
        v.Title = Add<UiLabel>(world, "AdTitle", card, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(390, 70), new Vector2(0.5f, 0));
            // Only a starting text: Refresh replaces it, for instance when the ad is planned to
            // fail.
            l.Text = "Your ad here"; l.FontSize = 50; l.Color = Color.White; l.ShadowColor = new Color(0, 0, 0, 110);
        });
        v.Subtitle = Add<UiLabel>(world, "AdSubtitle", card, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 404), new Vector2(380, 70), new Vector2(0.5f, 0));
            l.FontSize = 23; l.Color = Cream; l.Bold = false;
        });
        var barBack = Add<Panel>(world, "AdBarBack", card, p =>
        {
            // Measured up from the card's bottom edge: on a card 560 high the bar lies from 514 to
            // 530, below the subtitle, which ends at 474.
            p.Anchor(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(370, 16), new Vector2(0.5f, 1));
            p.Color = new Color(0, 0, 0, 110); p.CornerRadius = 8;
        });
        // The inset of 3 leaves 10 of the 16 height, so a radius of 5 rounds the ends fully.
        v.Bar = Add<UiImage>(world, "AdBar", barBack.Transform, i => { i.Stretch(3); i.Color = Amber; i.CornerRadius = 5; i.FillAmount = 0; });

        v.Status = Add<UiLabel>(world, "AdStatus", c, l =>
        {
            // A child of the content, not of the card, placed 18 below the card's end at 560.
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 578), new Vector2(420, 44), new Vector2(0.5f, 0));
            l.FontSize = 26; l.Color = Cream;
        });
        v.Skip = Add<UiButton>(world, AdOverlayView.SkipControl, c, b =>
        {
            b.Anchor(new Vector2(0.5f, 0), new Vector2(0, 640), new Vector2(220, 72), new Vector2(0.5f, 0));
            b.Text = "Skip"; b.FontSize = 32; b.Color = new Color(92, 110, 178); b.CornerRadius = 26;
        });
        v.Close = Add<UiButton>(world, AdOverlayView.CloseControl, c, b =>
        {
            // Same place and size as Skip. Refresh never shows both, and shows neither for a
            // rewarded ad planned to fail, so a change to its conditions must keep them exclusive.
            b.Anchor(new Vector2(0.5f, 0), new Vector2(0, 640), new Vector2(220, 72), new Vector2(0.5f, 0));
            b.Text = "Close"; b.FontSize = 32; b.Color = new Color(96, 200, 90); b.CornerRadius = 26;
        });
        // Must start hidden, or the modal root would cover the game before any ad is opened.
        v.Root.GameObject.SetActive(false);
        return v;
    }

    /// <summary>
    /// The centre is measured from the middle of the parent's top edge, with y growing downwards.
    /// Radius, shadow and shine scale with size: 170 gives a radius of 85 and a shine 51 wide.
    /// </summary>
    private static void Ball(World world, Transform parent, Vector2 centre, float size, Color top, Color bottom)
    {
        var ball = Add<Panel>(world, "AdBall", parent, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), centre, new Vector2(size, size), new Vector2(0.5f, 0.5f));
            p.Color = top; p.BottomColor = bottom; p.CornerRadius = size / 2; p.ShadowOffset = new Vector2(0, size * 0.06f);
            p.Floats = true; // the balls of the picture lie on one another
        });
        Add<Panel>(world, "Shine", ball.Transform, p =>
        {
            p.Anchor(new Vector2(0.32f, 0.28f), Vector2.Zero, new Vector2(size * 0.3f, size * 0.22f));
            p.Color = new Color(255, 255, 255, 150); p.BottomColor = new Color(255, 255, 255, 20); p.CornerRadius = size * 0.12f;
        });
    }

    /// <summary>The banner, in the strip the HUD leaves free at the bottom edge.</summary>
    public static GameObject BuildBanner(World world, Transform parent)
    {
        var strip = Add<Panel>(world, UI.LayoutCheck.BannerRoot, parent, p =>
        {
            // Pinned to the bottom edge at full width. Its height comes from BannerStrip, so
            // change it there rather than here.
            p.AnchorMin = new Vector2(0, 1); p.AnchorMax = new Vector2(1, 1); p.Pivot = new Vector2(0.5f, 1);
            p.Size = new Vector2(0, BannerStrip.Height); p.Color = new Color(14, 16, 32); p.CornerRadius = 0;
            // BlocksPointer without Modal: the strip takes the pointer over itself, and the game
            // above it stays playable.
            p.SortOrder = BannerOrder; p.BlocksPointer = true;
        });
        var ad = Add<Panel>(world, "BannerAd", strip.Transform, p =>
        {
            p.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 48));
            p.Color = new Color(72, 196, 170); p.BottomColor = new Color(38, 128, 150); p.CornerRadius = 10;
            p.OutlineWidth = 1.5f; p.OutlineColor = new Color(255, 255, 255, 60);
        });
        var tag = Add<Panel>(world, "BannerTag", ad.Transform, p =>
        {
            p.Anchor(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 24), new Vector2(0, 0.5f)); p.Color = Amber; p.CornerRadius = 6;
        });
        Add<UiLabel>(world, "BannerTagText", tag.Transform, l => { l.Stretch(); l.Text = "AD"; l.FontSize = 17; l.Color = Ink; l.ShadowColor = null; });
        Add<UiLabel>(world, "BannerText", ad.Transform, l =>
        {
            // Shifted 22 right to clear the tag: within the 360-wide ad the text box runs from 62
            // to 342, and the tag ends at 50.
            l.Anchor(new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(280, 40)); l.Text = "Simulated banner ad"; l.FontSize = 23; l.Color = Color.White;
        });
        // Hidden until ShowBanner; BannerShown reads this same active flag.
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }
}

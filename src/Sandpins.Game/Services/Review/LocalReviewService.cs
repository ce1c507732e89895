/*
 * Answers review requests inside the game and shows a rating card built from the game's own UI.
 * The service counts calls and forwards them to one SimulatedReviewPrompt, which it creates on the
 * first request or launch and then keeps. A request parks its callback in the prompt, whose
 * OnFrame runs it on a later frame. A launch opens the card, and a button, the close key,
 * DismissPrompt or the timeout in OnFrame closes it, all through Close.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.UI;

namespace Sandpins.Game.Services.Review;

/// <summary>
/// The local stand-in for the in-app review service: a request completes on the next frame (with an error when the
/// run says so), and launching the flow shows a small "rate this game" card, marked as simulated, that the player
/// closes or that goes by itself after a few seconds of run time. It rates nothing.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    private readonly World world;
    private readonly bool fails;
    private SimulatedReviewPrompt? prompt;

    public LocalReviewService(World world, bool fails)
    {
        this.world = world;
        this.fails = fails;
    }

    public int Requests { get; private set; }
    public int Launches { get; private set; }
    /// <summary>
    /// Reads false while no prompt object exists yet, so asking never creates one; DismissPrompt
    /// likewise does nothing then.
    /// </summary>
    public bool IsPromptOpen => prompt?.IsOpen == true;

    public void DismissPrompt() => prompt?.Close("gave way");

    public void RequestReviewFlow(Action<ReviewFlowRequest> completed)
    {
        Requests++;
        // The callback gets either an error with null info or a null error with a bare object.
        // That object only marks success: LaunchReviewFlow never looks at it.
        Prompt().Later(() => completed(fails ? new ReviewFlowRequest("simulated review service error", null) : new ReviewFlowRequest(null, new object())));
    }

    public void LaunchReviewFlow(object reviewInfo)
    {
        Launches++;
        Prompt().Open();
    }

    private SimulatedReviewPrompt Prompt() => prompt ??= SimulatedReviewPrompt.Create(world);
}

/// <summary>The simulated rating card. It is not modal: the game goes on under it, only its own area takes presses.</summary>
public sealed class SimulatedReviewPrompt : Behaviour
{
    public const string RateControl = "ReviewRate";
    public const string LaterControl = "ReviewLater";
    /// <summary>Seconds of run time the card stays when nobody answers it.</summary>
    public const float StaysSeconds = 8f;
    /// <summary>Drawing order: above the game's panels, below the ads.</summary>
    public const int SortOrder = 180;

    /// <summary>
    /// Assigned by Create only after AddComponent has returned, so IsOpen, and whatever relies on
    /// it, must not be used before Create finishes.
    /// </summary>
    private Panel card = null!;
    private Action? later;
    private long laterAfterFrame;
    private float openFor;

    public bool IsOpen => card.GameObject.ActiveSelf;

    public static SimulatedReviewPrompt Create(World world)
    {
        var root = world.CreateObject("SimulatedReview");
        // The service caches this object for good, so it has to outlive scene loads.
        world.DontDestroyOnLoad(root);
        var prompt = root.AddComponent<SimulatedReviewPrompt>();
        Keys.KeyRouter.Of(world).Handle(Keys.KeyAction.CloseRatingCard, prompt, prompt.EscapePressed);
        prompt.card = Build(world, root.Transform, prompt);
        return prompt;
    }

    public void Later(Action action)
    {
        later = action;
        // Remembers the frame of the call; OnFrame wants a strictly higher count. An action left
        // in frame 10 runs in frame 11 at the earliest, even if this OnFrame comes later in frame
        // 10.
        laterAfterFrame = World.Time.FrameCount;
    }

    public void Open()
    {
        // Opening a card that is already up restarts its full stay.
        openFor = 0f;
        card.GameObject.SetActive(true);
        World.Log.Info("review: simulated rating prompt shown");
    }

    public void Close(string how)
    {
        // A second close is ignored, so each showing logs a single outcome.
        if (!IsOpen) return;
        card.GameObject.SetActive(false);
        World.Log.Info($"review: simulated rating prompt {how}");
    }

    private bool EscapePressed()
    {
        // The result tells the key router whether the press closed a card; with none open it is
        // left unused.
        if (!IsOpen) return false;
        Close("closed");
        return true;
    }

    public override void OnFrame()
    {
        if (later != null && World.Time.FrameCount > laterAfterFrame)
        {
            var action = later;
            // Cleared before the call, so an action that calls Later again keeps its new entry
            // instead of having it wiped.
            later = null;
            action();
        }
        if (!IsOpen) return;
        // Unscaled time keeps the countdown independent of the game's time scale.
        openFor += World.Time.UnscaledDeltaTime;
        if (openFor >= StaysSeconds) Close("went by itself");
    }

    private static readonly Color Gold = new(255, 196, 61);

    private static T Add<T>(World world, string name, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    private static Panel Build(World world, Transform parent, SimulatedReviewPrompt prompt)
    {
        var card = Add<Panel>(world, "ReviewPrompt", parent, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, 178), new Vector2(392, 212), new Vector2(0.5f, 0));
            p.Color = new Color(250, 248, 240); p.BottomColor = new Color(232, 228, 216); p.CornerRadius = 24;
            p.ShadowOffset = new Vector2(0, 8); p.ShadowColor = new Color(0, 0, 0, 110);
            p.SortOrder = SortOrder; p.BlocksPointer = true;
        });
        var t = card.Transform;
        Add<UiLabel>(world, "ReviewTitle", t, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(360, 40), new Vector2(0.5f, 0));
            l.Text = "Enjoying Sandpins?"; l.FontSize = 30; l.Color = new Color(40, 44, 70); l.ShadowColor = null;
        });
        Add<UiLabel>(world, "ReviewNote", t, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 54), new Vector2(360, 24), new Vector2(0.5f, 0));
            l.Text = "Simulated review prompt - nothing is sent"; l.FontSize = 17; l.Color = new Color(110, 110, 130); l.Bold = false; l.ShadowColor = null;
        });
        for (int i = 0; i < 5; i++)
        {
            // A for loop's closures share one i, so each star captures its own copy. For k = 0 to
            // 4 the x offsets are -100, -50, 0, 50 and 100, centred on the card.
            int k = i;
            Add<UiImage>(world, "Star", t, img =>
            {
                img.Anchor(new Vector2(0.5f, 0), new Vector2((k - 2) * 50, 108), new Vector2(42, 42), new Vector2(0.5f, 0.5f));
                img.Texture = UiArt.Star; img.Color = Gold;
            });
        }
        var later = Add<UiButton>(world, LaterControl, t, b =>
        {
            // Offsets of -88 and 88 with a width of 160 leave a gap of 16 between the two buttons.
            b.Anchor(new Vector2(0.5f, 1), new Vector2(-88, -16), new Vector2(160, 50), new Vector2(0.5f, 1));
            b.Text = "Not now"; b.FontSize = 23; b.Color = new Color(150, 154, 176); b.CornerRadius = 18;
        });
        var rate = Add<UiButton>(world, RateControl, t, b =>
        {
            b.Anchor(new Vector2(0.5f, 1), new Vector2(88, -16), new Vector2(160, 50), new Vector2(0.5f, 1));
            b.Text = "Rate"; b.FontSize = 23; b.Color = new Color(255, 164, 40); b.CornerRadius = 18;
        });
        // Both buttons merely close the card; only the logged wording differs.
        later.OnClick += () => prompt.Close("declined");
        rate.OnClick += () => prompt.Close("rated (simulated)");
        // Hides the card and not the root, which carries the prompt's OnFrame and must go on
        // running parked actions while nothing is shown.
        card.GameObject.SetActive(false);
        return card;
    }
}

using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Tutorial;

namespace Sandpins.Game.UI.Offers;

/// <summary>
/// The timed offers of extra balls and doubled income. Once the tutorial is done, every <c>offerFrequency</c> seconds
/// of game time an offer gets a side button at the screen edge (extra balls first, then alternating; doubled income
/// is not offered while a multiplier runs). Its button opens the offer pop-up: a picture, a bouncing title, a detail
/// line, a watch button that asks for the rewarded ad, and "No thanks", usable only 2 s after each opening, which
/// sends the offer back to the side. The pop-up is modal and the offer timer stands still while it is open; a
/// watched ad closes it (<see cref="CloseAfterReward"/>). Nothing here is stored: each scene starts afresh.
/// </summary>
public sealed class PopUpManager : Behaviour
{
    public const string WatchControl = "WatchAd";
    public const string NoThanksControl = "NoThanks";
    /// <summary>Seconds of the pop-up's grow-in.</summary>
    public const float OpenSeconds = 0.4f;
    /// <summary>Seconds "No thanks" stays invisible, then fades in; it can be pressed once both have passed.</summary>
    public const float NoThanksHiddenSeconds = 1.6f, NoThanksFadeSeconds = 0.4f;

    public static PopUpManager? instance => WorldSlot.OfRunning<PopUpManager>();

    public OfferPicture? offeredItemImageHolder;
    public UiLabel? offeredItemText;
    public UiLabel? offeredItemDetailText;
    public UiLabel? offeredItemExtraDetailText;
    public GameObject? popUpPanel;
    /// <summary>The card inside the pop-up that grows in.</summary>
    public UiElement? popUpCard;
    public GameObject? sidePopUpPanel;
    public OfferArt extraBallsSprite = OfferArt.ExtraBalls;
    public OfferArt doubleIncomeSprite = OfferArt.DoubleIncome;
    public UiLabel? noThanksText;
    public UiButton? noThanksButton;
    /// <summary>Side button colours: [0] doubled income, [1] extra balls.</summary>
    public List<Color> buttonColors = [];
    public List<SidePopUpLocationBehaviour> sideLocs = [];
    public List<SidePopUpButtonBehaviour> currentSidePopUps = [];
    public Prefab? sidePopUpPref;
    public RewardType myCurrentType = RewardType.doubleIncome;
    /// <summary>Game seconds counted towards the next offer.</summary>
    public float timer;
    public bool canCount = true;

    public bool IsOpen => popUpPanel?.ActiveSelf == true;

    public override void OnCreated()
    {
        WorldSlot.TryHold(this);
        Keys.KeyRouter.Of(World).Handle(Keys.KeyAction.DeclineOffer, this, DeclineOnEscape);
    }

    /// <summary>Esc declines the offer once declining is allowed; before that it only keeps the pause menu shut.</summary>
    private bool DeclineOnEscape()
    {
        if (!IsOpen) return false;
        if (noThanksButton?.Interactable == true) NoThanksButtonPressed();
        return true;
    }

    public override void OnDestroyed()
    {
        WorldSlot.Release(this);
    }

    public override void OnStarted() => canCount = true;

    public override void OnFrame()
    {
        CountOfferTime(World.Time.DeltaTime);
        FollowWhatTheOffersGive();
    }

    private int shownBalls = -1;

    /// <summary>
    /// An offer says what it will really give, and is on show only while it gives something: the extra balls are as
    /// many as the board has room for, and their side button hides while a full board (or a won one) would take none.
    /// Asked only while an extra-balls offer is out (it counts the balls).
    /// </summary>
    private void FollowWhatTheOffersGive()
    {
        bool relay = false;
        int balls = -1;
        foreach (var button in currentSidePopUps)
        {
            if (button.IsDestroyed || button._type != RewardType.extraBalls) continue;
            balls = ExtraBalls();
            bool show = balls > 0;
            if (button.GameObject.ActiveSelf == show) continue;
            button.GameObject.SetActive(show);
            relay = true;
        }
        if (relay) SetLocationForSidePopUps();
        if (IsOpen && myCurrentType == RewardType.extraBalls)
        {
            if (balls < 0) balls = ExtraBalls();
            if (balls != shownBalls) FillOffer(RewardType.extraBalls);
        }
    }

    private int ExtraBalls() => IncrementalManager.InstanceOrNull?.ExtraBallsNow() ?? RemoteManager.instance?.offeredBallCount ?? RemoteKeys.OfferedBallCount.Default;

    private void CountOfferTime(float dt)
    {
        if (!canCount || !TutorialGate.IsCompleted(World)) return;
        timer += dt;
        if (timer <= OfferFrequency) return;
        timer = 0f;
        if (myCurrentType == RewardType.doubleIncome) myCurrentType = RewardType.extraBalls;
        else if (EarnedMultiplier <= 1) myCurrentType = RewardType.doubleIncome;
        CreateSidePopUp();
    }

    private static float OfferFrequency => RemoteManager.instance?.offerFrequency ?? RemoteKeys.OfferFrequency.Default;

    private int EarnedMultiplier => LevelLoop.InstanceOrNull?.EarnedMultiplier ?? StoreKeys.EarnedMultiplier.ReadInt(World.Store);

    public void CreateSidePopUp()
    {
        if (sidePopUpPref != null && sidePopUpPanel != null && !currentSidePopUps.Exists(b => b._type == myCurrentType))
        {
            var copy = World.Instantiate<SidePopUpButtonBehaviour>(sidePopUpPref, sidePopUpPanel.Transform.Position, parent: sidePopUpPanel.Transform);
            currentSidePopUps.Add(copy);
            copy._type = myCurrentType;
            copy.SetSidePopUpButton();
        }
        SetLocationForSidePopUps();
    }

    /// <summary>Gives each shown side button, in the order they came, the first free slot; one that finds none stays put.</summary>
    public void SetLocationForSidePopUps()
    {
        foreach (var slot in sideLocs) slot.isAvaible = true;
        foreach (var button in currentSidePopUps)
        {
            // A button hidden while its offer gives nothing leaves its slot to the others.
            if (button.IsDestroyed || !button.GameObject.ActiveSelf) continue;
            var slot = sideLocs.Find(s => s.isAvaible);
            if (slot == null) continue;
            slot.isAvaible = false;
            if (button.Button is not { } control) continue;
            control.AnchorMin = control.AnchorMax = control.Pivot = slot.Anchor;
            control.Position = slot.Position;
        }
    }

    public void ResetTimer()
    {
        canCount = true;
        timer = 0f;
    }

    public void StopTimer()
    {
        canCount = false;
        timer = 0f;
    }

    public void ShowPopUp(RewardType type)
    {
        ModalTurns.PlayerOpens(World);
        StopTimer();
        if (ADManager.instance is { } ads) ads.currentRewardType = type;
        var tweens = World.Tweens;
        if (popUpCard != null)
        {
            tweens.Kill(popUpCard);
            popUpCard.Scale = 0f;
            tweens.Value(popUpCard, 0f, 1f, OpenSeconds, s => popUpCard.Scale = s);
        }
        // The pop-up is modal: while it is up it holds the pointer, so nothing is dug beneath it.
        popUpPanel?.SetActive(true);
        sidePopUpPanel?.SetActive(false);
        myCurrentType = type;
        if (offeredItemDetailText != null) offeredItemDetailText.Color = Color.White;
        if (offeredItemExtraDetailText != null) offeredItemExtraDetailText.Color = Color.White;
        FillOffer(type);
        DelayNoThanks();
    }

    private void FillOffer(RewardType type)
    {
        var remote = RemoteManager.instance;
        int balls = shownBalls = ExtraBalls();
        var text = OfferTexts.For(type,
            balls,
            remote?.doubleIncomeAmount ?? RemoteKeys.DoubleIncomeAmount.Default,
            remote?.doubleIncomeActiveTime ?? RemoteKeys.DoubleIncomeActiveTime.Default);
        if (text is not { } t) return;
        if (offeredItemText != null) offeredItemText.Text = t.Title;
        if (offeredItemDetailText != null)
            offeredItemDetailText.Text = type == RewardType.extraBalls && balls == 0 ? RewardGrants.WhyNothing(World, type) : t.Detail;
        if (offeredItemExtraDetailText != null) offeredItemExtraDetailText.Text = t.ExtraDetail;
        if (offeredItemImageHolder != null) offeredItemImageHolder.Art = type == RewardType.extraBalls ? extraBallsSprite : doubleIncomeSprite;
    }

    /// <summary>"No thanks" is invisible for 1.6 s, fades in over 0.4 s and only then takes presses. Every opening
    /// starts this again: what an earlier opening left pending is cancelled first, so it cannot free the button early.</summary>
    private void DelayNoThanks()
    {
        var button = noThanksButton;
        if (button == null) return;
        var tweens = World.Tweens;
        tweens.Kill(button);
        button.Interactable = false;
        button.Alpha = 0f;
        tweens.Value(button, 0f, 0f, NoThanksHiddenSeconds, a => button.Alpha = a)
            .OnComplete(() => tweens.Value(button, 0f, 1f, NoThanksFadeSeconds, a => button.Alpha = a)
                .OnComplete(() => button.Interactable = true));
    }

    /// <summary>The watch button: asks for the rewarded ad. The pop-up stays until the ad is watched to the end
    /// (or the player declines); the side buttons come back only when it closes.</summary>
    public void RewardedButtonPressed() => ADManager.instance?.RequestRewardedVideo(myCurrentType);

    public void NoThanksButtonPressed()
    {
        CreateSidePopUp();
        popUpPanel?.SetActive(false);
        sidePopUpPanel?.SetActive(true);
        canCount = true;
        timer = 0f;
    }

    /// <summary>A rewarded ad, for whatever purpose, was watched to the end: the offers go back to rest.</summary>
    public void CloseAfterReward()
    {
        popUpPanel?.SetActive(false);
        ResetTimer();
        sidePopUpPanel?.SetActive(true);
        SetLocationForSidePopUps();
    }

    /// <summary>Whether "No thanks" takes presses now.</summary>
    public bool NoThanksUsable => IsOpen && noThanksButton?.Interactable == true;
}

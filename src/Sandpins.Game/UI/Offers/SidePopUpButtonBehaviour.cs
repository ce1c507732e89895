using Sandpins.Engine;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.UI.Offers;

/// <summary>A side offer button: it stands for one offer, wears that offer's colour and picture, and opens the offer
/// pop-up when pressed.</summary>
public sealed class SidePopUpButtonBehaviour : Behaviour
{
    public const string ExtraBallsControl = "SideExtraBalls";
    public const string DoubleIncomeControl = "SideDoubleIncome";

    public RewardType _type;
    public OfferPicture? popUpImage;

    public UiButton? Button => GetComponent<UiButton>();

    public override void OnCreated()
    {
        if (Button is { } button) button.OnClick += SideButtonPressed;
    }

    public override void OnEnabled() => SetSidePopUpButton();

    /// <summary>The control name scripts use for an offer's side button.</summary>
    public static string ControlName(RewardType type) => type == RewardType.doubleIncome ? DoubleIncomeControl : ExtraBallsControl;

    /// <summary>Colour and picture of this button's offer.</summary>
    public void SetSidePopUpButton()
    {
        var manager = PopUpManager.instance;
        var button = Button;
        if (manager == null || button == null) return;
        switch (_type)
        {
            case RewardType.extraBalls:
                if (manager.buttonColors.Count > 1) button.Color = manager.buttonColors[1];
                if (popUpImage != null) popUpImage.Art = manager.extraBallsSprite;
                break;
            case RewardType.doubleIncome:
                if (manager.buttonColors.Count > 0) button.Color = manager.buttonColors[0];
                if (popUpImage != null) popUpImage.Art = manager.doubleIncomeSprite;
                break;
            default:
                return;
        }
        button.Name = ControlName(_type);
    }

    public void SideButtonPressed()
    {
        var manager = PopUpManager.instance;
        if (_type is RewardType.extraBalls or RewardType.doubleIncome) manager?.ShowPopUp(_type);
        manager?.currentSidePopUps.Remove(this);
        World.Destroy(GameObject);
    }
}

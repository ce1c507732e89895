using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Offers;

/// <summary>
/// Builds the offers' screen parts and hands them to a <see cref="PopUpManager"/>: the side panel with its two slots
/// at the right edge (under the game's panels, so the start menu dims it), the template of a side button, and the
/// offer pop-up, a centred card over a dimmed, modal layer that shrinks to fit any window.
/// </summary>
public static class OfferPopUpBuilder
{
    /// <summary>Drawing order of the side panel (under the HUD canvas) and of the pop-up (over it).</summary>
    public const int SideOrder = 5, PopUpOrder = 50;
    /// <summary>Side button size and the slots' places, reference pixels from the window's top-right corner: in the
    /// margin beside the board, clear of the sand. Where the cards stand in a column at the right edge the slots move
    /// to the left band instead, side by side under the doubled-income box (from the top-left corner).</summary>
    public static readonly Vector2 SideButtonSize = new(68, 68);
    public static readonly Vector2[] SlotPositions = [new(-5, 200), new(-5, 280)];
    public static readonly Vector2[] LeftBandSlotPositions = [new(16, 172), new(94, 172)];
    /// <summary>Where a side button that finds no free slot stays.</summary>
    public static readonly Vector2 TemplatePosition = new(-5, 360);

    private static readonly Color Gold = new(255, 196, 61);
    private static readonly Color Cream = new(255, 246, 225);

    private static T Add<T>(World world, string name, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    public static PopUpManager Build(World world)
    {
        var manager = world.CreateObject("PopUpManager").AddComponent<PopUpManager>();
        manager.buttonColors = [new Color(214, 64, 120), new Color(36, 150, 232)];

        var side = world.CreateObject("SidePopUpPanel").AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; p.SortOrder = SideOrder; });
        manager.sidePopUpPanel = side.GameObject;
        for (int i = 0; i < SlotPositions.Length; i++)
        {
            var at = SlotPositions[i];
            manager.sideLocs.Add(world.CreateObject("SideSlot" + (i + 1), side.Transform).AddComponent<SidePopUpLocationBehaviour>(s => s.Position = at));
        }
        manager.sidePopUpPref = SideButtonTemplate();
        BuildPopUp(world, manager);
        return manager;
    }

    /// <summary>Reference pixels: the highest a side slot may start (under the top bar) and the gap kept between slots
    /// and from the cards.</summary>
    public const float SlotsTop = 124f, SlotGap = 12f;

    /// <summary>Puts the side slots at the right edge, or in the left band while the cards fill the right edge, and
    /// moves the side buttons there. At the right edge they end above <paramref name="cardsTop"/> (the top of the
    /// cards under the board, in reference pixels): moved up where the window is low, side by side where even that
    /// leaves no room for one under the other.</summary>
    public static void PlaceSlots(PopUpManager manager, bool leftBand, float cardsTop = float.PositiveInfinity)
    {
        var places = leftBand ? LeftBandSlotPositions : RightEdgeSlots(cardsTop);
        for (int i = 0; i < manager.sideLocs.Count && i < places.Length; i++)
        {
            manager.sideLocs[i].Anchor = leftBand ? Vector2.Zero : new Vector2(1, 0);
            manager.sideLocs[i].Position = places[i];
        }
        manager.SetLocationForSidePopUps();
    }

    private static Vector2[] RightEdgeSlots(float cardsTop)
    {
        float size = SideButtonSize.Y, x = SlotPositions[0].X;
        float stacked = SlotPositions[1].Y - SlotPositions[0].Y + size;
        float top = MathF.Min(SlotPositions[0].Y, cardsTop - SlotGap - stacked);
        if (top >= SlotsTop) return [new(x, top), new(x, top + SlotPositions[1].Y - SlotPositions[0].Y)];
        float y = MathF.Max(SlotsTop, cardsTop - SlotGap - size);
        return [new(x, y), new(x - SideButtonSize.X - SlotGap, y)];
    }

    private static Prefab SideButtonTemplate() => new("SidePopUpButton", root =>
    {
        var world = root.World;
        var button = root.AddComponent<UiButton>(b =>
        {
            b.Anchor(new Vector2(1, 0), TemplatePosition, SideButtonSize, new Vector2(1, 0));
            b.CornerRadius = 20;
        });
        var picture = Add<OfferPicture>(world, "SidePicture", root.Transform, p => p.Stretch(7));
        picture.Caption = CoinCaption(world, picture.Transform, 21);
        root.AddComponent<SidePopUpButtonBehaviour>(s => s.popUpImage = picture);
        // A gentle pulse draws the eye to a new offer.
        world.Tweens.Value(button, 1f, 1.06f, 0.7f, s => button.Scale = s).SetLoops(-1, LoopType.Yoyo);
    });

    private static UiLabel CoinCaption(World world, Transform parent, float size)
    {
        var label = Add<UiLabel>(world, "x2", parent, l =>
        {
            l.Stretch(); l.Text = "x2"; l.FontSize = size; l.Color = new Color(140, 70, 8); l.ShadowColor = new Color(255, 255, 255, 90);
        });
        label.GameObject.SetActive(false);
        return label;
    }

    private static void BuildPopUp(World world, PopUpManager manager)
    {
        var overlay = world.CreateObject("OfferPopUp").AddComponent<Panel>(p =>
        {
            p.Stretch(); p.Color = new Color(16, 20, 40, 150); p.BottomColor = new Color(16, 20, 40, 210); p.CornerRadius = 0;
            p.SortOrder = PopUpOrder; p.Modal = true;
        });
        // Centred in the window above the banner's strip, and shrunk to fit there.
        var fit = Add<Panel>(world, "OfferFit", overlay.Transform, p =>
        {
            p.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, -BannerStrip.Height / 2), new Vector2(420, 600)); p.Color = Color.Clear;
        });
        fit.GameObject.AddComponent<FitToCanvas>(f => { f.Extent = new Vector2(440, 640); f.Margin = 8; f.BottomReserve = BannerStrip.Height; });
        var card = Add<Panel>(world, "OfferCard", fit.Transform, p =>
        {
            p.Stretch(); p.Color = new Color(50, 62, 120, 250); p.BottomColor = new Color(34, 42, 86, 250);
            p.CornerRadius = 28; p.OutlineWidth = 3; p.OutlineColor = new Color(255, 214, 120, 170); p.ShadowOffset = new Vector2(0, 8);
        });
        var t = card.Transform;
        var ribbon = Add<Panel>(world, "OfferRibbon", t, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(200, 38), new Vector2(0.5f, 0));
            p.Color = new Color(255, 150, 60); p.BottomColor = new Color(230, 96, 48); p.CornerRadius = 19;
        });
        Add<UiLabel>(world, "OfferRibbonText", ribbon.Transform, l => { l.Stretch(4); l.Text = "FREE OFFER"; l.FontSize = 21; l.Color = Color.White; });
        manager.offeredItemText = Add<UiLabel>(world, "OfferTitle", t, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(380, 100), new Vector2(0.5f, 0));
            l.FontSize = 40; l.Color = Gold;
        });
        var halo = Add<Panel>(world, "OfferHalo", t, p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, 146), new Vector2(196, 196), new Vector2(0.5f, 0));
            p.Color = new Color(255, 255, 255, 26); p.BottomColor = new Color(255, 255, 255, 8); p.CornerRadius = 98;
        });
        var picture = Add<OfferPicture>(world, "OfferPicture", halo.Transform, p => p.Stretch(12));
        picture.Caption = CoinCaption(world, picture.Transform, 56);
        manager.offeredItemImageHolder = picture;
        manager.offeredItemDetailText = Add<UiLabel>(world, "OfferDetail", t, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 352), new Vector2(380, 42), new Vector2(0.5f, 0));
            l.FontSize = 32; l.Color = Color.White;
        });
        manager.offeredItemExtraDetailText = Add<UiLabel>(world, "OfferExtraDetail", t, l =>
        {
            l.Anchor(new Vector2(0.5f, 0), new Vector2(0, 394), new Vector2(380, 30), new Vector2(0.5f, 0));
            l.FontSize = 22; l.Color = Color.White; l.Bold = false;
        });
        var watch = Add<UiButton>(world, PopUpManager.WatchControl, t, b =>
        {
            b.Anchor(new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(300, 84), new Vector2(0.5f, 1));
            b.Color = new Color(96, 200, 90); b.CornerRadius = 30;
        });
        // The caption and its play arrow sit side by side, centred together on the face.
        Add<UiImage>(world, "PlayIcon", watch.Transform, i =>
        {
            i.Anchor(new Vector2(0.5f, 0.5f), new Vector2(-100, -2), new Vector2(38, 38)); i.Texture = UiArt.Play; i.Color = Color.White;
        });
        Add<UiLabel>(world, "WatchText", watch.Transform, l =>
        {
            l.Anchor(new Vector2(0.5f, 0.5f), new Vector2(24, -2), new Vector2(200, 60)); l.Text = "Watch ad"; l.FontSize = 36;
            l.Color = Color.White; l.ShadowColor = new Color(0, 0, 0, 80);
        });
        watch.OnClick += manager.RewardedButtonPressed;
        var noThanks = Add<UiButton>(world, PopUpManager.NoThanksControl, t, b =>
        {
            b.Anchor(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(190, 48), new Vector2(0.5f, 1));
            b.Color = new Color(74, 86, 146); b.DisabledColor = b.Color; b.CornerRadius = 18;
        });
        manager.noThanksText = Add<UiLabel>(world, "NoThanksText", noThanks.Transform, l =>
        {
            l.Stretch(4); l.Text = "No thanks"; l.FontSize = 24; l.Color = Cream; l.Bold = false;
        });
        noThanks.OnClick += manager.NoThanksButtonPressed;
        manager.noThanksButton = noThanks;
        manager.popUpPanel = overlay.GameObject;
        manager.popUpCard = card;
        overlay.GameObject.SetActive(false);
    }
}

using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// What is wrong with the layout on screen now, as a player would see it: the topmost panel's own controls while one
/// is open, otherwise the whole HUD with the side offers (the banner aside); every control above the banner's strip,
/// none of the HUD's on the board. Texts are measured when the interface has a font to measure with.
/// </summary>
public static class LayoutCheck
{
    public static List<UiProblem> OnScreen(World world)
    {
        var ui = world.Ui;
        var modal = ui.OpenModal;
        Func<UiElement, bool> include = modal != null ? e => IsWithin(e, modal.Transform) : e => !InBanner(e);
        (string, UiRect)[] keepClear = modal == null && BoardOnScreen(world) is { } board ? [("the board", board)] : [];
        // What is drawn over the banner (a full-window ad) may use its strip.
        float reserve = modal != null && RootOrder(modal) > Services.Ads.Local.SimulatedAdViews.BannerOrder ? 0f : BannerStrip.Height;
        return UiAudit.Check(ui, world.Input.ScreenSize, include, reserve, keepClear);
    }

    private static int RootOrder(UiElement e)
    {
        int order = e.SortOrder;
        for (var p = e.ParentElement; p != null; p = p.ParentElement) order = p.SortOrder;
        return order;
    }

    /// <summary>The board's frame on screen, from the framed board's corners through the camera; null before it is framed.</summary>
    public static UiRect? BoardOnScreen(World world)
    {
        var camera = world.MainCamera;
        var framing = camera?.GetComponent<BoardFraming>();
        if (camera == null || framing == null) return null;
        var half = framing.BoardSize * 0.5f;
        var a = camera.WorldToScreenPoint(new Vector3(framing.BoardCenter.X - half.X, framing.BoardCenter.Y + half.Y, 0));
        var b = camera.WorldToScreenPoint(new Vector3(framing.BoardCenter.X + half.X, framing.BoardCenter.Y - half.Y, 0));
        return new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>The banner's strip and what is on it (the ad itself is not the game's layout).</summary>
    public const string BannerRoot = "BannerStrip";

    private static bool InBanner(UiElement e)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t.GameObject.Name == BannerRoot) return true;
        return false;
    }

    private static bool IsWithin(UiElement e, Transform root)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }
}

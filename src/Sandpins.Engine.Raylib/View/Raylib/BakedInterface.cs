using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// The interface drawn once over the kept geometry into a texture of the window's size, while nothing live reaches
/// it (<see cref="LiveCover"/>): a frame then copies that one texture to the screen and draws only the live world
/// over it. Without a GPU the interface's panels and outlined texts cost a good part of a frame. A count or a card that
/// changed is drawn again on the frame it changes, before that frame is shown, and only in the box of what changed.
/// </summary>
internal sealed class BakedInterface : IDisposable
{
    private readonly UiCommands baked;
    private RenderTexture2D target;
    private StillBackdrop.View bakedView;
    private int bakedBackdrop = -1, bakedKept = -1;

    public BakedInterface(ITextMetrics text) => baked = new UiCommands(text);

    /// <summary>Times the interface was drawn into the texture.</summary>
    public int Redraws { get; private set; }

    /// <summary>Makes the texture hold <paramref name="ui"/> over the first <paramref name="kept"/> pieces of kept
    /// geometry, drawing it again with <paramref name="painter"/> if it holds anything else.</summary>
    public void Prepare(UiCommands ui, StillBackdrop backdrop, int kept, StillBackdrop.View view, IUiPainter painter)
    {
        bool sameBeneath = target.Id != 0 && view == bakedView && kept == bakedKept && backdrop.Redraws == bakedBackdrop;
        if (sameBeneath && ui.SameAs(baked)) return;
        // A count or a card that changed is drawn again in its own box only: the rest of the texture still holds.
        UiRect box = new(0, 0, view.Width, view.Height);
        if (sameBeneath && ui.DifferenceWith(baked, out var changed)) box = Clipped(changed, view);
        if (box.Width <= 0 || box.Height <= 0) { baked.CopyFrom(ui); return; }
        bool part = box.Width < view.Width || box.Height < view.Height;
        if (target.Id == 0 || target.Texture.Width != view.Width || target.Texture.Height != view.Height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(view.Width, view.Height);
        }
        Raylib.BeginTextureMode(target);
        // The scissor holds the clear, the copy and the calls to the box; every call that reaches into the box is
        // replayed, in order, so whatever overlaps it is drawn over it as it was.
        if (part) Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
        if (kept > 0) backdrop.Blit(view.Width, view.Height);
        Rlgl.DisableBackfaceCulling();
        ui.Replay(painter, part ? box : null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (part) { Raylib.EndScissorMode(); PartRedraws++; }
        Raylib.EndTextureMode();
        baked.CopyFrom(ui);
        bakedView = view;
        bakedKept = kept;
        bakedBackdrop = backdrop.Redraws;
        Redraws++;
    }

    /// <summary>Of <see cref="Redraws"/>, those that drew only the box of what changed.</summary>
    public int PartRedraws { get; private set; }

    /// <summary><paramref name="r"/> grown to whole pixels (and one more for the rasterizer's rounding), within the view.</summary>
    private static UiRect Clipped(UiRect r, StillBackdrop.View view)
    {
        float x0 = MathF.Max(0, MathF.Floor(r.X) - 1), y0 = MathF.Max(0, MathF.Floor(r.Y) - 1);
        float x1 = MathF.Min(view.Width, MathF.Ceiling(r.X + r.Width) + 1), y1 = MathF.Min(view.Height, MathF.Ceiling(r.Y + r.Height) + 1);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    public void Blit(int screenWidth, int screenHeight) => StillBackdrop.CopyToScreen(target, screenWidth, screenHeight);

    /// <summary>Forgets what the texture holds (the next frame that uses it draws it again).</summary>
    public void Invalidate() => bakedKept = -1;

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

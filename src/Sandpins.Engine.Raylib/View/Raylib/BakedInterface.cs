using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// The interface drawn once over the kept geometry into a texture of the window's size, while nothing live reaches
/// it (<see cref="LiveCover"/>): a frame then copies that one texture to the screen and draws only the live world
/// over it. Without a GPU the interface's panels and outlined texts cost a good part of a frame; the coins or a card
/// that changed draw it again, the next frame, before it is shown.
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
        if (target.Id != 0 && view == bakedView && kept == bakedKept && backdrop.Redraws == bakedBackdrop && ui.SameAs(baked)) return;
        if (target.Id == 0 || target.Texture.Width != view.Width || target.Texture.Height != view.Height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(view.Width, view.Height);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(view.Background));
        if (kept > 0) backdrop.Blit(view.Width, view.Height);
        Rlgl.DisableBackfaceCulling();
        ui.Replay(painter);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        baked.CopyFrom(ui);
        bakedView = view;
        bakedKept = kept;
        bakedBackdrop = backdrop.Redraws;
        Redraws++;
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

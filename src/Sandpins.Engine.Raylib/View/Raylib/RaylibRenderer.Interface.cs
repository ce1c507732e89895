using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The screen interface part of the renderer: every visible control paints itself, in drawing order,
/// through the window's painter. The renderer knows no kind of control.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>Every visible control paints itself, in drawing order, into <see cref="ui"/>: written down, drawn later
    /// (straight to the screen, or into the baked texture when it changed).</summary>
    private void RecordInterface(World world)
    {
        ui.Clear(world.ReducedMotion);
        var system = world.Ui;
        float k = system.ScaleFactor;
        double time = world.Time.UnscaledTime;
        var order = system.VisibleInDrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var element = order[i];
            var rect = system.ScreenRectOf(element);
            float alpha = element.CombinedAlpha;
            if (alpha <= 0.001f || rect.Width <= 0 || rect.Height <= 0) continue;
            try { element.Paint(ui, new UiPaint(rect, k * element.CombinedScale, alpha, time)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One broken control must not blank the screen; say so once per kind.
                if (paintFailures.Add(element.GetType())) log.Error($"painting {element} failed: {e}");
            }
        }
    }

    private void DrawInterface()
    {
        Rlgl.DisableBackfaceCulling();
        ui.Replay(painter);
        // The batch is drawn with the culling state of the moment it is flushed: flush first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        backdrop.Dispose();
        bakedUi.Dispose();
        meshes.Dispose();
        batches.Dispose();
        textures.Dispose();
        text.Dispose();
    }
}

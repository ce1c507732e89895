using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The screen interface part of the renderer: every visible control paints itself, in drawing order,
/// through the window's painter. The renderer knows no kind of control.</summary>
public sealed partial class RaylibRenderer
{
    private void DrawInterface(World world)
    {
        var ui = world.Ui;
        float k = ui.ScaleFactor;
        double time = world.Time.UnscaledTime;
        Rlgl.DisableBackfaceCulling();
        var order = ui.VisibleInDrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var element = order[i];
            var rect = ui.ScreenRectOf(element);
            float alpha = element.CombinedAlpha;
            if (alpha <= 0.001f || rect.Width <= 0 || rect.Height <= 0) continue;
            try { element.Paint(painter, new UiPaint(rect, k * element.CombinedScale, alpha, time)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One broken control must not blank the screen; say so once per kind.
                if (paintFailures.Add(element.GetType())) log.Error($"painting {element} failed: {e}");
            }
        }
        // The batch is drawn with the culling state of the moment it is flushed: flush first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        meshes.Dispose();
        batches.Dispose();
        textures.Dispose();
        text.Dispose();
    }
}

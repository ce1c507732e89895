using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Pointer presses on colliders: the collider nearest the camera under the pointer (each tested in the plane of
/// its own object's z) gets its object's pointer-down hooks; the release goes to the same object. A press the
/// interface took, or one made while somebody holds the pointer lock, reaches no collider.
/// </summary>
internal sealed class PointerRouter
{
    private readonly World world;
    private readonly List<Collider2D> attached;
    private GameObject? pressed;

    public PointerRouter(World world, List<Collider2D> attached)
    {
        this.world = world;
        this.attached = attached;
    }

    public void Process(InputState input)
    {
        if (input.PointerPressedThisFrame && !world.Ui.PointerOverControl && !world.Pointer.IsHeld && world.MainCamera is { } camera)
        {
            pressed = FindUnder(camera.ScreenPointToRay(input.PointerPosition));
            if (pressed != null) Send(pressed, down: true);
        }
        if (input.PointerReleasedThisFrame && pressed != null)
        {
            var target = pressed;
            pressed = null;
            if (!target.IsDestroyed) Send(target, down: false);
        }
    }

    private GameObject? FindUnder(Ray ray)
    {
        Collider2D? best = null;
        float bestDistance = float.PositiveInfinity;
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return null;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (!c.IsActiveAndEnabled) continue;
            float z = c.Transform.Position.Z;
            float t = (z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0f || t >= bestDistance) continue;
            var p = ray.GetPoint(t);
            if (!c.ContainsPoint(new Vector2(p.X, p.Y))) continue;
            best = c;
            bestDistance = t;
        }
        return best?.GameObject;
    }

    private static void Send(GameObject to, bool down)
    {
        var list = to.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { enabledCallbacksOn: true, IsDestroyed: false } b) continue;
            try
            {
                if (down) b.OnPointerDown(); else b.OnPointerUp();
            }
            catch (Exception e) { GameLoop.ReportHookFailure(b, down ? "pointer-down" : "pointer-up", e); }
        }
    }
}

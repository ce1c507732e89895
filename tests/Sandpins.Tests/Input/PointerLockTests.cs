/*
 * Checks who may take and release the pointer lock, and what ends it from outside. Holder counts
 * the notices of a lost lock, and Focus is an input source whose window focus a test can switch
 * off between two steps. Letting go oneself gives no notice; each forced loss tested here gives
 * exactly one.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Input;

public class PointerLockTests
{
    private sealed class Holder : Behaviour, IPointerLockHolder
    {
        public int Lost;
        public void OnPointerLockLost() => Lost++;
    }

    private sealed class Focus : IInputSource
    {
        public bool HasFocus = true;
        /// <summary>
        /// Reports the field at each poll, so a change to HasFocus reaches the input state only
        /// with the next step.
        /// </summary>
        public void Poll(InputState input) => input.SetFocus(HasFocus);
    }

    [Fact]
    public void Only_the_holder_can_let_go_and_nobody_else_can_quietly_take_it()
    {
        var world = TestWorlds.Create();
        var a = world.CreateObject("drag").AddComponent<Holder>();
        var b = world.CreateObject("popup").AddComponent<Holder>();
        Assert.True(world.Pointer.Take(a));
        world.Pointer.Release(b);
        Assert.True(world.Pointer.IsHeldBy(a));
        // TryTake gives way to a current holder, whereas Take, as the next test shows, moves the
        // lock and notifies the old holder.
        Assert.False(world.Pointer.TryTake(b));
        Assert.True(world.Pointer.IsHeldBy(a));
        world.Pointer.Release(a);
        Assert.False(world.Pointer.IsHeld);
        Assert.Equal(0, a.Lost);
    }

    [Fact]
    public void Taking_it_from_a_holder_tells_that_holder()
    {
        var world = TestWorlds.Create();
        var drag = world.CreateObject("drag").AddComponent<Holder>();
        var overlay = world.CreateObject("ad").AddComponent<Holder>();
        world.Pointer.Take(drag);
        world.Pointer.Take(overlay);
        Assert.True(world.Pointer.IsHeldBy(overlay));
        Assert.Equal(1, drag.Lost);
    }

    [Fact]
    public void A_switched_off_holder_cannot_take_it()
    {
        var world = TestWorlds.Create();
        var holder = world.CreateObject("mask").AddComponent<Holder>(h => h.Enabled = false);
        Assert.False(world.Pointer.Take(holder));
        Assert.False(world.Pointer.IsHeld);
    }

    /// <summary>
    /// Each name must match a case label in the switch below, which has no default to catch a
    /// misspelt one.
    /// </summary>
    public static TheoryData<string> WaysToLoseIt => new() { "disabled", "object off", "parent off", "destroyed", "component destroyed", "focus lost", "scene load" };

    [Theory]
    [MemberData(nameof(WaysToLoseIt))]
    public void The_lock_is_freed_whenever_its_holder_cannot_let_go_itself(string way)
    {
        var world = TestWorlds.Create();
        var focus = new Focus();
        world.Loop.InputSource = focus;
        world.Scenes.Register("S", _ => { });
        var parent = world.CreateObject("parent");
        var holder = world.CreateObject("drag", parent.Transform).AddComponent<Holder>();
        world.Step(1 / 60.0);
        Assert.True(world.Pointer.Take(holder));

        switch (way)
        {
            case "disabled": holder.Enabled = false; break;
            case "object off": holder.GameObject.SetActive(false); break;
            case "parent off": parent.SetActive(false); break;
            case "destroyed": world.Destroy(holder.GameObject); break;
            case "component destroyed": world.Destroy(holder); break;
            case "focus lost": focus.HasFocus = false; break;
            // The parent is kept across the load, and the holder beneath it too, so the lock has
            // to be freed by the scene change itself and not by the holder's destruction.
            case "scene load": world.DontDestroyOnLoad(parent); world.Scenes.LoadScene("S"); break;
        }
        // Focus loss is seen only when a step polls the source, so the checks wait for one.
        world.Step(1 / 60.0);

        Assert.False(world.Pointer.IsHeld, way);
        Assert.Equal(1, holder.Lost);
    }

    [Fact]
    public void Losing_focus_ends_the_press_and_the_held_keys()
    {
        var world = TestWorlds.Create();
        var pointer = new Focus();
        world.Loop.InputSource = pointer;
        world.Input.SetPointer(new Vector2(10, 10), true);
        world.Input.KeyDown(Key.J);
        world.Step(1 / 60.0);
        Assert.True(world.Input.PointerHeld);
        pointer.HasFocus = false;
        // This step polls the lost focus: the press ends in that same frame, and J reads as up
        // although no key-up was sent.
        world.Step(1 / 60.0);
        Assert.True(world.Input.FocusLostThisFrame);
        Assert.True(world.Input.PointerReleasedThisFrame);
        Assert.False(world.Input.GetKey(Key.J));
    }
}

/*
 * Checks that a consumed key press is hidden from later readers, but only until its frame ends.
 * Two Reader components log the frame in which they see Ctrl+M; the one created first runs first,
 * so its consuming decides what the second sees.
 */
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Input;

public class ConsumedKeyTests
{
    private sealed class Reader : Behaviour
    {
        public bool Consume;
        public List<string> Seen = new();
        public override void OnFrame()
        {
            if (!World.Input.GetKeyDown(Key.M, KeyModifiers.Ctrl)) return;
            Seen.Add($"{GameObject.Name}@{World.Time.FrameCount}");
            if (Consume) World.Input.ConsumeKey(Key.M);
        }
    }

    [Fact]
    public void A_consumed_press_is_gone_for_everyone_after_for_the_rest_of_its_frame_only()
    {
        var world = TestWorlds.Create();
        var first = world.CreateObject("first").AddComponent<Reader>(r => r.Consume = true);
        var second = world.CreateObject("second").AddComponent<Reader>();
        world.Frames(1);
        world.Input.TapKey(Key.M, KeyModifiers.Ctrl);
        world.Frames(1);
        Assert.Equal(["first@2"], first.Seen);
        Assert.Empty(second.Seen);
        Assert.False(world.Input.GetKeyDown(Key.M));
        // With consuming off, the next tap reaches both readers in frame 3, so nothing of frame
        // 2's consumption is left over.
        first.Consume = false;
        world.Input.TapKey(Key.M, KeyModifiers.Ctrl);
        world.Frames(1);
        Assert.Equal(["first@2", "first@3"], first.Seen);
        Assert.Equal(["second@3"], second.Seen);
    }
}

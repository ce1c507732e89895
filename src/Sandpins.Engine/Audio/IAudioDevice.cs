namespace Sandpins.Engine;

/// <summary>
/// A real sound output (the window backend's). Called on the main thread only. A device loads a clip the first
/// time it is asked to play it and keeps up to <see cref="AudioOutput.VoicesPerClip"/> copies of it sounding at once.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts one voice of <paramref name="clip"/>. <paramref name="volume"/> is a linear gain in 0…1,
    /// <paramref name="pitch"/> a speed factor (2 = an octave up, and half as long), <paramref name="pan"/> runs
    /// from −1 (left) through 0 (centre) to 1 (right).</summary>
    void Play(SoundClip clip, float volume, float pitch, float pan);

    /// <summary>Keeps <paramref name="clip"/> looping without a gap at <paramref name="volume"/> (0 is silent).
    /// Called every frame while the loop may sound; the device smooths changes of level itself.</summary>
    void SetLoop(SoundClip clip, float volume);
}

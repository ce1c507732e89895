using Sandpins.Engine;

namespace Sandpins.Tests.Audio;

/// <summary>An audio device that only writes down what it was asked to do.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<(string clip, float volume, float pitch, float pan)> Plays = new();
    public readonly List<float> LoopLevels = new();

    public void Play(SoundClip clip, float volume, float pitch, float pan) => Plays.Add((clip.Name, volume, pitch, pan));
    public void SetLoop(SoundClip clip, float volume) => LoopLevels.Add(volume);
    public void Dispose() { }
}

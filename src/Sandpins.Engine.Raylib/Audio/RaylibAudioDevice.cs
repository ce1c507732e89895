using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// Sound through the window library's audio device. A clip is loaded the first time it plays, as one sound plus
/// aliases sharing its samples, so up to <see cref="AudioOutput.VoicesPerClip"/> copies overlap; a loop is an
/// audio stream refilled from the main thread whenever the device has used up a chunk.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per chunk of a loop stream: 2048 at 44.1 kHz is 46 ms, more than a slow frame (so the
    /// stream never runs dry between refills) and short enough that a loop follows the mouse.</summary>
    public const int LoopChunkFrames = 2048;

    private readonly Dictionary<SoundClip, Sound[]> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundClip, LoopStream> loops = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output device; null when the machine has none (the caller stays silent).</summary>
    public static RaylibAudioDevice? Open()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public void Play(SoundClip clip, float volume, float pitch, float pan)
    {
        var set = VoicesOf(clip);
        if (set.Length == 0) return;
        // A voice that has finished, else the first one (restarting it cuts its tail short).
        var voice = set[0];
        foreach (var s in set)
            if (!Raylib.IsSoundPlaying(s)) { voice = s; break; }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        // The library's pan is 1 for left and 0 for right.
        Raylib.SetSoundPan(voice, 0.5f - 0.5f * pan);
        Raylib.PlaySound(voice);
    }

    public void SetLoop(SoundClip clip, float volume)
    {
        var loop = LoopOf(clip);
        if (loop == null) return;
        loop.Target = volume;
        if (!loop.Playing)
        {
            if (volume <= 0f) return;
            loop.SilentChunks = 0;
            Refill(clip, loop);
            Raylib.PlayAudioStream(loop.Stream);
            loop.Playing = true;
            return;
        }
        Refill(clip, loop);
        // Two silent chunks queued means the tail has been heard out: stop feeding until the loop is wanted again.
        if (loop.SilentChunks >= 2)
        {
            Raylib.StopAudioStream(loop.Stream);
            loop.Playing = false;
        }
    }

    private void Refill(SoundClip clip, LoopStream loop)
    {
        var samples = clip.Samples;
        for (int refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(loop.Stream); refills++)
        {
            float from = loop.Volume, to = loop.Target;
            var chunk = loop.Chunk;
            // The gain glides across the chunk from the last level to the new one, so level changes never click.
            for (int i = 0; i < chunk.Length; i++)
            {
                float gain = from + (to - from) * (i + 1) / chunk.Length;
                chunk[i] = samples[loop.Position] * gain;
                if (++loop.Position == samples.Length) loop.Position = 0;
            }
            loop.Volume = to;
            loop.SilentChunks = from <= 0f && to <= 0f ? loop.SilentChunks + 1 : 0;
            fixed (float* p = chunk) Raylib.UpdateAudioStream(loop.Stream, p, chunk.Length);
        }
    }

    private Sound[] VoicesOf(SoundClip clip)
    {
        if (voices.TryGetValue(clip, out var set)) return set;
        Sound source;
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            // The sound gets its own converted copy of the samples; the clip's array is not kept.
            source = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(source)) set = [];
        else
        {
            set = new Sound[AudioOutput.VoicesPerClip];
            set[0] = source;
            for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(source);
        }
        voices[clip] = set;
        return set;
    }

    private LoopStream? LoopOf(SoundClip clip)
    {
        if (loops.TryGetValue(clip, out var loop)) return loop;
        if (clip.Length == 0) return null;
        Raylib.SetAudioStreamBufferSizeDefault(LoopChunkFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        loop = Raylib.IsAudioStreamValid(stream) ? new LoopStream(stream) : null;
        if (loop == null) return null;
        loops[clip] = loop;
        return loop;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var loop in loops.Values) Raylib.UnloadAudioStream(loop.Stream);
        foreach (var set in voices.Values)
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            if (set.Length > 0) Raylib.UnloadSound(set[0]);
        }
        loops.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class LoopStream(AudioStream stream)
    {
        public readonly AudioStream Stream = stream;
        public readonly float[] Chunk = new float[LoopChunkFrames];
        public int Position;
        public float Volume;
        public float Target;
        public bool Playing;
        public int SilentChunks;
    }
}
